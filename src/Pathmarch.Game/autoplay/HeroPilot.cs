using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Combat;
using Pathmarch.Game.Core;
using Pathmarch.Game.Hero;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Autoplay;

/// <summary>
/// Steers the hero in the combat: to striking range of the nearest enemy it can safely reach, out of the range of
/// a gun that would fire at it first, and back towards its own units when its health runs low while they still fight. The hero strikes by itself once it is in range. Where a rock, tree,
/// wall or pool stands between the hero and where it is going, it heads for the next corner of the way round.
/// </summary>
internal sealed class HeroPilot
{
    private const float LowHealth = 0.35f;
    private const float RecoveredHealth = 0.5f;
    private const int EscortNeeded = 3;
    private const float ApproachShare = 0.7f;
    private const float HoldShare = 0.9f;
    private const float ArrivalDistance = 1.2f;
    private const float EscortGap = 2.5f;
    private const float HeroClearance = 0.5f;
    private const float EngagedMargin = 0.5f;
    private const int StallFrames = 600;

    private readonly KeySteering _keys = new();
    private HeroCharacterController? _hero;
    private float _startHealth;
    private Vector3 _startPosition;
    private bool _retreating;
    private bool _closing = true;
    private readonly List<GroundObstacle> _obstacles = new();
    private readonly List<Vector3> _way = new();
    private NavSurface? _surface;
    private float _enemyHealth;
    private int _unchangedFrames;

    public void Play(ScriptedInputDriver input, SceneView view, HeroCharacterController hero)
    {
        if (!ReferenceEquals(hero, _hero))
        {
            _hero = hero;
            _startHealth = Math.Max(1f, hero.damageableData.currentHealth);
            _startPosition = SceneView.Ground(hero.Transform.Position);
            _retreating = false;
            _closing = true;
            _unchangedFrames = 0;
            _obstacles.Clear();
            World.Current.FindAll(_obstacles);
            _surface = World.Current.FindFirst<NavSurface>();
        }

        var here = SceneView.Ground(hero.Transform.Position);
        var health = hero.damageableData.currentHealth / _startHealth;
        var fighting = !Stalled(view) && ArmyFighting(view);
        _retreating = (_retreating ? health < RecoveredHealth : health < LowHealth) && fighting;
        if (_retreating)
        {
            GoTo(input, here, SafePlace(view));
            return;
        }

        if (fighting && ExposedTo(view, here) is { } gun)
        {
            var away = here - SceneView.Ground(gun.Transform.Position);
            _keys.Steer(input, Around(here, here + (away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : -Vector3.UnitZ)));
            return;
        }

        var target = Target(view, here, guarded: true, out var position, out var reach);
        if (target is null && !fighting)
        {
            // Once its units have stopped fighting, the hero has to take on guarded enemies too, or the fight never ends.
            target = Target(view, here, guarded: false, out position, out reach);
        }

        if (target is null)
        {
            GoTo(input, here, EscortPlace(view, here));
            return;
        }

        var range = hero.attackerData.attackRange;
        var distance = Vector3.Distance(here, position) - reach;
        _closing = _closing ? distance > range * ApproachShare : distance > range * HoldShare;
        _keys.Steer(input, _closing ? Around(here, position) : Vector3.Zero);
    }

    public void LetGo(ScriptedInputDriver input) => _keys.LetGo(input);

    private void GoTo(ScriptedInputDriver input, Vector3 here, Vector3 place)
        => _keys.Steer(input, Vector3.Distance(here, place) > ArrivalDistance ? Around(here, place) : Vector3.Zero);

    /// <summary>The way to steer from <paramref name="here"/> towards <paramref name="place"/>: straight, or to the next corner round an obstacle in between.</summary>
    private Vector3 Around(Vector3 here, Vector3 place)
    {
        if (!Blocked(here, place) || !_surface.Exists())
        {
            return place - here;
        }

        _surface.FindPath(here, place, _way);
        for (var i = 1; i < _way.Count; i++)
        {
            var corner = SceneView.Ground(_way[i]);
            if (Vector3.Distance(here, corner) > 0.3f)
            {
                return corner - here;
            }
        }

        return place - here;
    }

    private bool Blocked(Vector3 from, Vector3 to)
    {
        var a = new Vector2(from.X, from.Z);
        var b = new Vector2(to.X, to.Z);
        for (var i = 0; i < _obstacles.Count; i++)
        {
            if (_obstacles[i].Exists() && _obstacles[i].Crosses(a, b, HeroClearance))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The nearest living enemy; when <paramref name="guarded"/>, one that is not under an enemy gun without enough of the hero's own units there.</summary>
    private static ICombatDamageable? Target(SceneView view, Vector3 here, bool guarded, out Vector3 position, out float reach)
    {
        var best = new Choice(null, Vector3.Zero, 0f, float.MaxValue);
        foreach (var minion in view.EnemyMinions)
        {
            best = Consider(view, minion, minion.Transform.Position, minion.combatDamageableData.extraDetectionRange, here, guarded, best);
        }

        foreach (var tower in view.EnemyTowers)
        {
            best = Consider(view, tower, tower.Transform.Position, tower.combatDamageableData.extraDetectionRange, here, guarded, best);
        }

        position = best.Position;
        reach = best.Reach;
        return best.Enemy;
    }

    private static Choice Consider(SceneView view, ICombatDamageable enemy, Vector3 at, float extra, Vector3 here, bool guarded, Choice best)
    {
        var position = SceneView.Ground(at);
        var distance = Vector3.Distance(here, position) - extra;
        return distance >= best.Distance || (guarded && Guarded(view, position)) ? best : new Choice(enemy, position, extra, distance);
    }

    /// <summary>True when a standing enemy gun (the target itself included) covers <paramref name="position"/> and too few of the hero's units are under it to share its fire.</summary>
    private static bool Guarded(SceneView view, Vector3 position)
    {
        foreach (var tower in view.EnemyTowers)
        {
            if (tower is not AttackingTowerController gun)
            {
                continue;
            }

            var centre = SceneView.Ground(gun.Transform.Position);
            var range = gun.combatData.attackRange + 1f;
            if (Vector3.Distance(centre, position) < range && Escort(view, centre, range) < EscortNeeded)
            {
                return true;
            }
        }

        return false;
    }

    private static int Escort(SceneView view, Vector3 centre, float range)
    {
        var count = 0;
        foreach (var minion in view.PlayerMinions)
        {
            if (Vector3.Distance(centre, SceneView.Ground(minion.Transform.Position)) < range)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// True while the hero's own units can still win the fight without it: some still walk their paths or have an
    /// enemy within their detection range. Nothing heals the hero, so hiding behind units that have stopped for good
    /// would never end.
    /// </summary>
    private static bool ArmyFighting(SceneView view)
    {
        foreach (var minion in view.PlayerMinions)
        {
            if (!minion.pathFinished || Engaged(view, minion))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Engaged(SceneView view, MinionController minion)
    {
        var position = SceneView.Ground(minion.Transform.Position);
        var detection = minion.combatAttackerData.detectionRange + EngagedMargin;
        foreach (var enemy in view.EnemyMinions)
        {
            if (Vector3.Distance(position, SceneView.Ground(enemy.Transform.Position)) < detection + enemy.combatDamageableData.extraDetectionRange)
            {
                return true;
            }
        }

        foreach (var tower in view.EnemyTowers)
        {
            if (Vector3.Distance(position, SceneView.Ground(tower.Transform.Position)) < detection + tower.combatDamageableData.extraDetectionRange)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// True once the enemy's health has not moved for ten seconds: units that stand by an enemy they cannot reach
    /// look busy for ever, and only the hero can end such a fight.
    /// </summary>
    private bool Stalled(SceneView view)
    {
        var total = 0f;
        foreach (var enemy in view.EnemyMinions)
        {
            total += enemy.combatDamageableData.currentHealth;
        }

        foreach (var tower in view.EnemyTowers)
        {
            total += tower.combatDamageableData.currentHealth;
        }

        _unchangedFrames = total == _enemyHealth ? _unchangedFrames + 1 : 0;
        _enemyHealth = total;
        return _unchangedFrames >= StallFrames;
    }

    /// <summary>A standing enemy gun that has the hero in range with none of the hero's units nearer to it: the one it would fire at.</summary>
    private static AttackingTowerController? ExposedTo(SceneView view, Vector3 here)
    {
        foreach (var tower in view.EnemyTowers)
        {
            if (tower is not AttackingTowerController gun)
            {
                continue;
            }

            var centre = SceneView.Ground(gun.Transform.Position);
            var distance = Vector3.Distance(here, centre);
            if (distance < gun.combatData.attackRange + 1f && !AnyNearer(view, centre, distance))
            {
                return gun;
            }
        }

        return null;
    }

    private static bool AnyNearer(SceneView view, Vector3 centre, float distance)
    {
        foreach (var minion in view.PlayerMinions)
        {
            if (Vector3.Distance(centre, SceneView.Ground(minion.Transform.Position)) < distance)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Behind the hero's own units, or where the hero started when none is left.</summary>
    private Vector3 SafePlace(SceneView view)
    {
        var centre = PlayerCentre(view);
        return centre is { } found ? found - (Vector3.UnitZ * EscortGap) : _startPosition;
    }

    private Vector3 EscortPlace(SceneView view, Vector3 here) => PlayerCentre(view) is { } centre ? centre - (Vector3.UnitZ * EscortGap) : here;

    private static Vector3? PlayerCentre(SceneView view)
    {
        if (view.PlayerMinions.Count == 0)
        {
            return null;
        }

        var sum = Vector3.Zero;
        foreach (var minion in view.PlayerMinions)
        {
            sum += SceneView.Ground(minion.Transform.Position);
        }

        return sum / view.PlayerMinions.Count;
    }

    private readonly record struct Choice(ICombatDamageable? Enemy, Vector3 Position, float Reach, float Distance);
}
