using Pathmarch.Engine;

namespace Pathmarch.Game.Combat;

/// <summary>Switches its energy link off when either of the towers it joins falls: a line to a fallen tower leads nowhere.</summary>
public sealed class EnergyLinkBreaker : Behaviour
{
    public TowerController? from;

    public TowerController? to;

    protected override void OnStart()
    {
        Action<ICombatDamageableData> breakLink = _ => SceneObject.SetActive(false);
        Required(from, nameof(from)).combatDamageableData.GetOnDie().AddListener(breakLink);
        Required(to, nameof(to)).combatDamageableData.GetOnDie().AddListener(breakLink);
    }

    private TowerController Required(TowerController? tower, string end)
        => tower ?? throw new InvalidOperationException($"The energy link '{Name}' has no tower at its {end} end.");
}
