using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Desktop;

/// <summary>One event of an <see cref="InputScript"/>.</summary>
public readonly record struct ScriptedInput(int Frame, ScriptedInputKind Kind, Vector2 Position, Key Key);
