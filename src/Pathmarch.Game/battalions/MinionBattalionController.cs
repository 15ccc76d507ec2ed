using System.Collections;
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Combat;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Battalions;

/// <summary>
/// A group of minions that share one drawn path: it shows whether it is selected, holds its path, sends its
/// minions along it when the combat starts, grows at multiplier gates, changes the class of all its minions at
/// class pick-ups, and keeps the list of its living minions as they die.
/// </summary>
/// <remarks>
/// The minions found below the battalion when it first becomes active are its first members; copies made by
/// multiplication stand at the scene root and belong to it only through <see cref="battalionMinions"/> and their
/// <see cref="MinionController.battalionController"/>.
/// </remarks>
public sealed class MinionBattalionController : Behaviour
{
    private const float HiddenFadeSeconds = 0.00001f;
    private const float DefaultAnimationTime = 0.3f;

    /// <summary>The highlight under the battalion; its position is the battalion's centre.</summary>
    public SpriteRenderer? selectionSprite;

    /// <summary>The highlight's opacity as authored, taken when the battalion is created.</summary>
    public float selectionSpriteAlpha;

    /// <summary>Seconds of the highlight's fades.</summary>
    public float animationTime;

    public bool minionTeamSelected;

    public PathController? minionPathController;

    /// <summary>The living minions, those found below the battalion first, then the copies in the order they were added.</summary>
    public List<MinionController> battalionMinions = new();

    public GameEvent OnBattalionSelectedEvent = new();

    public GameEvent OnBattalionDeselectedEvent = new();

    private Tween? _fade;

    public void OnBattalionSelected()
    {
        minionTeamSelected = true;
        Fade(selectionSpriteAlpha);
        OnBattalionSelectedEvent.Invoke();
    }

    public void OnBattalionDeselected()
    {
        minionTeamSelected = false;
        Fade(0f);
        OnBattalionDeselectedEvent.Invoke();
    }

    public bool IsSelected() => minionTeamSelected;

    public void AddPath(PathController currentPath)
    {
        ArgumentNullException.ThrowIfNull(currentPath);
        minionPathController = currentPath;
    }

    public void RemovePath() => minionPathController = null;

    public PathController? GetPath() => minionPathController;

    /// <summary>True when a path is set and its object has not been destroyed.</summary>
    public bool HasPath() => minionPathController.Exists();

    public Vector3 GetBattalionCenter() => Highlight.Transform.Position;

    /// <summary>Deselects the battalion and, a frame later, sends every minion along its path from the first point; without a path they stay.</summary>
    public void StartBattalionAttack() => StartRoutine(StartBattalionAttackSequence());

    /// <summary>
    /// Grows the battalion by (its living minions) × (<paramref name="multiplyNumber"/> − 1) copies of
    /// <paramref name="modelMinion"/>, each within one unit of it across the ground, each walking on from the
    /// point the model is heading for.
    /// </summary>
    public void MultiplyMinions(int multiplyNumber, MinionController modelMinion)
    {
        ArgumentNullException.ThrowIfNull(modelMinion);

        // A minion that has died is already leaving; copies of it would be born dead and never leave.
        if (multiplyNumber <= 1 || modelMinion.combatDamageableData.isDead)
        {
            return;
        }

        var newMinions = (long)battalionMinions.Count * (multiplyNumber - 1);
        if (newMinions > int.MaxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(multiplyNumber), multiplyNumber, $"Multiplying the {battalionMinions.Count} minions of '{Name}' by this much would make more minions than can be counted.");
        }

        for (var i = 0; i < newMinions; i++)
        {
            var x = Rand.Range(-1f, 1f);
            var z = Rand.Range(-1f, 1f);
            var spawnPosition = modelMinion.Transform.Position + new Vector3(x, 0f, z);
            var newMinion = CombatManager.SpawnUnit(modelMinion, spawnPosition);
            AddMinionToBattalion(newMinion);
            newMinion.RetrieveMinionClassInterface();
            newMinion.minionClassInterface!.Setup(newMinion);

            // A model that walks no path (its battalion got none) has copies that stand with it.
            if (modelMinion.currentPathController is { } path)
            {
                newMinion.ActivatePath(path, modelMinion.currentPathIndex);
            }
        }
    }

    /// <summary>Takes <paramref name="minionController"/> into the battalion; it leaves the list again when it dies.</summary>
    public void AddMinionToBattalion(MinionController minionController)
    {
        ArgumentNullException.ThrowIfNull(minionController);
        battalionMinions.Add(minionController);
        Enlist(minionController);
    }

    /// <summary>Gives every minion of the battalion, copies included, the class <paramref name="targetMinionClass"/>.</summary>
    public void SetBattalionClass(MinionClassSO targetMinionClass)
    {
        ArgumentNullException.ThrowIfNull(targetMinionClass);
        for (var i = 0; i < battalionMinions.Count; i++)
        {
            battalionMinions[i].ChangeMinionClassTo(targetMinionClass);
        }
    }

    protected override void OnCreate()
    {
        animationTime = DefaultAnimationTime;
        selectionSpriteAlpha = Highlight.Alpha;
        _fade = Highlight.TweenFade(0f, HiddenFadeSeconds);
    }

    protected override void OnStart()
    {
        battalionMinions.Clear();
        battalionMinions.AddRange(SceneObject.GetComponentsInChildren<MinionController>());
        for (var i = 0; i < battalionMinions.Count; i++)
        {
            Enlist(battalionMinions[i]);
        }
    }

    private SpriteRenderer Highlight => selectionSprite ?? throw new InvalidOperationException($"The battalion '{Name}' has no selection sprite.");

    private IEnumerator StartBattalionAttackSequence()
    {
        OnBattalionDeselected();
        yield return null;
        if (!HasPath())
        {
            yield break;
        }

        for (var i = 0; i < battalionMinions.Count; i++)
        {
            var minion = battalionMinions[i];
            minion.currentPathController = minionPathController;
            minion.StartRoutine(minion.ActivatePathSequence(0));
        }
    }

    private void Enlist(MinionController minion)
    {
        minion.battalionController = this;
        minion.combatDamageableData.GetOnDie().AddListener(_ => battalionMinions.Remove(minion));
    }

    private void Fade(float alpha)
    {
        // The newest fade decides where the highlight ends up.
        _fade?.Kill();
        _fade = Highlight.TweenFade(alpha, animationTime);
    }
}
