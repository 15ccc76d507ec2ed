namespace Pathmarch.Engine;

/// <summary>Something that lives in a world and can be destroyed: scene objects and components.</summary>
public interface IEngineObject
{
    bool IsDestroyed { get; }
}
