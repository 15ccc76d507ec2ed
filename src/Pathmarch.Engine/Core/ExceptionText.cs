namespace Pathmarch.Engine;

/// <summary>How the engine words an exception that a component's code threw.</summary>
internal static class ExceptionText
{
    public static string Describe(Component component, string where, Exception exception)
    {
        var objectName = component.IsDestroyed ? "(destroyed)" : component.SceneObject.Name;
        return $"{exception.GetType().Name} in {component.GetType().Name}.{where} on '{objectName}': {exception.Message}\n{exception.StackTrace}";
    }
}
