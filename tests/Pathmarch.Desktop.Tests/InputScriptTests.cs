/*
 * Hands JSON text straight to InputScript.Parse, with no window or process, and pins the
 * coordinate limit from both sides: 16385 is refused, 16384 is kept.
 */
namespace Pathmarch.Desktop.Tests;

/// <summary>Reading an input script: pointer coordinates that no window could report are refused, naming the event and the field.</summary>
public sealed class InputScriptTests
{
    /// <summary>
    /// The values fail at different sizes: 3e38 still fits a float, 1e39 and 1e300 only a double,
    /// 1e400 neither, and 16385 is one past the limit. All must end in the same refusal.
    /// </summary>
    [Theory]
    [InlineData("\"x\":3e38,\"y\":480", "events[1].x")]
    [InlineData("\"x\":270,\"y\":-3e38", "events[1].y")]
    [InlineData("\"x\":1e39,\"y\":480", "events[1].x")]
    [InlineData("\"x\":270,\"y\":1e300", "events[1].y")]
    [InlineData("\"x\":1e400,\"y\":480", "events[1].x")]
    [InlineData("\"x\":16385,\"y\":480", "events[1].x")]
    [InlineData("\"x\":270,\"y\":-16385", "events[1].y")]
    public void A_pointer_far_outside_any_window_is_refused_when_read(string position, string field)
    {
        // The first event is valid and the bad position goes into the second, so index 1 in the
        // message shows that the right event is named.
        var json = $"{{\"events\":[{{\"frame\":1,\"type\":\"press\",\"x\":10,\"y\":10}},{{\"frame\":2,\"type\":\"move\",{position}}}]}}";

        var refusal = Assert.Throws<InputScriptException>(() => InputScript.Parse(json, "script.json"));

        Assert.StartsWith($"script.json: {field}: ", refusal.Message);
        Assert.Contains("between -16384 and 16384 pixels", refusal.Message);
    }

    [Fact]
    public void A_pointer_just_off_the_window_is_kept()
    {
        // Both ends of the range are inclusive, tested here with one coordinate at each end.
        var json = "{\"events\":[{\"frame\":1,\"type\":\"press\",\"x\":-16384,\"y\":16384},{\"frame\":2,\"type\":\"release\"}]}";

        var events = InputScript.Parse(json, "script.json").Events;

        Assert.Equal(new System.Numerics.Vector2(-16384, 16384), events[0].Position);
    }
}
