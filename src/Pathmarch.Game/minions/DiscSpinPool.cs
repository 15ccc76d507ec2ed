using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Content;

namespace Pathmarch.Game.Minions;

/// <summary>
/// The damage turns of every disc of a world, shared: a turn that has played out goes back to the pool for the
/// next hit on any disc, so however many hits overlap on one disc, a fight only ever makes as many turns as run
/// at once anywhere. Turns are made ahead as discs appear, a few for every disc alive.
/// </summary>
internal sealed class DiscSpinPool
{
    private static readonly PerWorld<DiscSpinPool> s_pools = new(_ => new DiscSpinPool());

    private readonly Stack<PooledSpin> _idle = new();
    private int _made;
    private int _discs;

    /// <summary>The current world's pool.</summary>
    public static DiscSpinPool Current => s_pools.Current;

    /// <summary>Counts a disc that has appeared and makes turns until there are <paramref name="perDisc"/> for every disc alive.</summary>
    public void Join(Transform disc, int perDisc)
    {
        _discs++;
        while (_made < _discs * perDisc)
        {
            var spin = Make(disc);
            spin.Tween.Kill();
            _idle.Push(spin);
        }
    }

    /// <summary>Forgets a disc that has gone; the turns it was playing finish and come back.</summary>
    public void Leave() => _discs = Math.Max(0, _discs - 1);

    /// <summary>Plays one full turn of <paramref name="disc"/> about the world's up axis.</summary>
    public void Spin(Transform disc)
    {
        if (_idle.Count == 0)
        {
            Make(disc).Start(disc);
            return;
        }

        _idle.Pop().Start(disc);
    }

    private PooledSpin Make(Transform disc)
    {
        _made++;
        return new PooledSpin(this, new WorldSpinTween(disc, Vector3.UnitY, 360f, MinionAvatarDisc.TurnDuration).SetEase(Ease.OutSine));
    }

    private sealed class PooledSpin
    {
        private readonly Action _back;

        public PooledSpin(DiscSpinPool pool, WorldSpinTween tween)
        {
            Tween = tween;
            _back = () => pool._idle.Push(this);
        }

        public WorldSpinTween Tween { get; }

        public void Start(Transform disc) => Tween.Replay(disc).OnComplete(_back);
    }
}
