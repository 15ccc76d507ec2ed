namespace Pathmarch.Engine;

/// <summary>An engine system that runs once a frame at its stage.</summary>
internal interface IFrameSystem
{
    FrameStage Stage { get; }

    void Run();
}
