using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Game.UI;

/// <summary>
/// The appear and disappear effects of one interface element, on its transform's scale with the default ease:
/// popping in switches it on and grows it from zero to the scale it has, shrinking out takes it to zero, then
/// switches it off and gives it back the scale it had, so that the next pop-in shows it at full size.
/// </summary>
/// <remarks>
/// A new effect first finishes the one still running, so that no effect ever starts from a scale that is only
/// half-way through another.
/// </remarks>
internal sealed class ScalePop
{
    public const float Seconds = 0.3f;

    private readonly SceneObject _element;
    private readonly Action _shrunk;
    private Tween? _running;
    private Vector3 _restScale;

    public ScalePop(SceneObject element)
    {
        _element = element;
        _shrunk = Shrunk;
    }

    public void PopIn()
    {
        Finish();
        _element.SetActive(true);
        var transform = _element.Transform;
        _running = transform.TweenScale(transform.LocalScale, Seconds).From(Vector3.Zero);
    }

    public void ShrinkOut()
    {
        Finish();
        var transform = _element.Transform;
        _restScale = transform.LocalScale;
        _running = transform.TweenScale(Vector3.Zero, Seconds).OnComplete(_shrunk);
    }

    /// <summary>Switches the element off at once, at its full scale.</summary>
    public void Hide()
    {
        Finish();
        _element.SetActive(false);
    }

    private void Finish()
    {
        var running = _running;
        _running = null;
        running?.Kill(complete: true);
    }

    private void Shrunk()
    {
        _element.SetActive(false);
        _element.Transform.LocalScale = _restScale;
    }
}
