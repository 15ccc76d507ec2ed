using System.Globalization;
using System.Text;

namespace Pathmarch.Desktop;

/// <summary>Writes events as the JSON that <see cref="InputScript.Parse"/> reads, one event a line, numbers exact.</summary>
public static class InputScriptWriter
{
    public static string ToJson(IReadOnlyList<ScriptedInput> events)
    {
        var json = new StringBuilder("{\"events\":[");
        for (var i = 0; i < events.Count; i++)
        {
            var item = events[i];
            json.Append(i == 0 ? "\n" : ",\n");
            json.Append(CultureInfo.InvariantCulture, $"{{\"frame\":{item.Frame},\"type\":\"{TypeName(item.Kind)}\"");
            switch (item.Kind)
            {
                case ScriptedInputKind.Press:
                case ScriptedInputKind.Move:
                    // "R" gives the shortest text that reads back as the same float, so a replay lands on the same pixel.
                    json.Append(CultureInfo.InvariantCulture, $",\"x\":{item.Position.X:R},\"y\":{item.Position.Y:R}");
                    break;
                case ScriptedInputKind.KeyDown:
                case ScriptedInputKind.KeyUp:
                    json.Append(CultureInfo.InvariantCulture, $",\"key\":\"{item.Key}\"");
                    break;
            }

            json.Append('}');
        }

        json.Append("\n]}\n");
        return json.ToString();
    }

    private static string TypeName(ScriptedInputKind kind) => kind switch
    {
        ScriptedInputKind.Press => "press",
        ScriptedInputKind.Move => "move",
        ScriptedInputKind.Release => "release",
        ScriptedInputKind.KeyDown => "keyDown",
        _ => "keyUp",
    };
}
