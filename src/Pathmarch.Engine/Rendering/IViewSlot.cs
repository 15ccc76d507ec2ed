namespace Pathmarch.Engine;

/// <summary>A component's index in its <see cref="RenderList{T}"/>, so that removal is a swap with the last entry.</summary>
internal interface IViewSlot
{
    int ViewSlot { get; set; }
}
