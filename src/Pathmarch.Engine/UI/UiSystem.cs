namespace Pathmarch.Engine;

/// <summary>
/// The world's screen UI: the canvases that came into the scene, their order, pointer routing (frame
/// step 4) and the draw lists the renderer reads. Canvases register when their creation step runs and
/// leave when destroyed; inactive or disabled ones stay registered and are skipped.
/// </summary>
internal sealed class UiSystem : IFrameSystem
{
    private readonly List<Canvas?> _canvases = new();
    private readonly List<Canvas> _drawOrder = new();
    private int _holes;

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

    public void Register(Canvas canvas)
    {
        canvas.Slot = _canvases.Count;
        _canvases.Add(canvas);
    }

    /// <summary>Nulls the canvas's slot; the list is closed up, in order, once a quarter of it is holes.</summary>
    public void Unregister(Canvas canvas)
    {
        var slot = canvas.Slot;
        if (slot < 0 || slot >= _canvases.Count || !ReferenceEquals(_canvases[slot], canvas))
        {
            return;
        }

        _canvases[slot] = null;
        canvas.Slot = -1;
        _holes++;
        if (_holes * 4 > _canvases.Count)
        {
            Compact();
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
            if (canvas is not null && canvas.IsShown && !(screenOnly && canvas.WorldSpace))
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

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _canvases.Count; read++)
        {
            var canvas = _canvases[read];
            if (canvas is null)
            {
                continue;
            }

            canvas.Slot = write;
            _canvases[write++] = canvas;
        }

        _canvases.RemoveRange(write, _canvases.Count - write);
        _holes = 0;
    }
}
