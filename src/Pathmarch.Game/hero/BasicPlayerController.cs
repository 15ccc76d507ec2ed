using Pathmarch.Engine;

namespace Pathmarch.Game.Hero;

/// <summary>A framework player controller that shows how fast it goes: the animator's "Speed" is its speed as a fraction of its top speed.</summary>
public sealed class BasicPlayerController : PebblePlayerController
{
    public const string SpeedParameter = "Speed";

    public Animator? animator;

    public float maxSpeed = 5f;

    public float currentSpeed;

    /// <summary>Refreshes the animator's speed.</summary>
    public void Move() => RefreshSpeed();

    protected override void OnUpdate() => RefreshSpeed();

    private void RefreshSpeed()
    {
        // Without a top speed there is no range to map onto: it shows standing still.
        animator?.SetFloat(SpeedParameter, maxSpeed > 0f ? currentSpeed / maxSpeed : 0f);
    }
}
