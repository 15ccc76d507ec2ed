using Pathmarch.Engine;

namespace Pathmarch.Game.UI;

/// <summary>Asks the front end for 60 frames a second when it first becomes active.</summary>
public sealed class FrameRate : Behaviour
{
    public const int TargetFrameRate = 60;

    protected override void OnStart() => App.TargetFrameRate = TargetFrameRate;
}
