using System.Runtime.InteropServices;

namespace Pathmarch.Engine;

/// <summary>
/// The world's screen UI: the canvases that came into the scene, their order, pointer routing (frame
/// step 4) and the draw lists the renderer reads. Canvases register when their creation step runs and
/// leave when destroyed; inactive or disabled ones stay registered and are skipped.
/// </summary>
internal sealed class UiSystem : IFrameSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _drawOrder = new();

    private UiSystem(World world)
    {
        Raycaster = new UiRaycaster(this);
        Router = new UiPointerRouter(world, Raycaster);
    }

    public FrameStage Stage => FrameStage.PointerRouting;

    public UiRaycaster Raycaster { get; }

    public UiPointerRouter Router { get; }

    public UiDrawListBuilder DrawLists { get; } = new();

    /// <summary>Shown canvases in draw order, as last filled by <see cref="RefreshDrawOrder"/>.</summary>
    public List<Canvas> DrawOrder => _drawOrder;

    public static UiSystem Of(World world) => world.GetSystem(static w => new UiSystem(w));

    public void Register(Canvas canvas) => _canvases.Add(canvas);

    /// <summary>Takes <paramref name="canvas"/> off the list, found by reference so that no other canvas is read on the way.</summary>
    public void Unregister(Canvas canvas)
    {
        var canvases = CollectionsMarshal.AsSpan(_canvases);
        for (var i = 0; i < canvases.Length; i++)
        {
            if (ReferenceEquals(canvases[i], canvas))
            {
                _canvases.RemoveAt(i);
                return;
            }
        }
    }

    public void Run() => Router.Run();

    public void RefreshDrawOrder() => FillOrder(_drawOrder, screenOnly: false);

    /// <summary>
    /// Fills <paramref name="order"/> with the shown canvases, lowest <see cref="Canvas.SortOrder"/> first;
    /// equal orders keep their registration order (a stable insertion sort, as the list is short).
    /// </summary>
    public void FillOrder(List<Canvas> order, bool screenOnly)
    {
        order.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsShown && !(screenOnly && canvas.WorldSpace))
            {
                order.Add(canvas);
            }
        }

        for (var i = 1; i < order.Count; i++)
        {
            var canvas = order[i];
            var j = i - 1;
            while (j >= 0 && order[j].SortOrder > canvas.SortOrder)
            {
                order[j + 1] = order[j];
                j--;
            }

            order[j + 1] = canvas;
        }
    }
}
