namespace Pathmarch.Desktop.Tests;

/// <summary>Which X displays are looked for on this machine before a window is made, and where.</summary>
public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(":0", "/tmp/.X11-unix/X0")]
    [InlineData(":99.0", "/tmp/.X11-unix/X99")]
    [InlineData("unix:12", "/tmp/.X11-unix/X12")]
    [InlineData("localhost:10.0", null)]
    [InlineData("remote.example:0", null)]
    [InlineData("[::1]:0", null)]
    [InlineData("wayland-0", null)]
    [InlineData(":", null)]
    [InlineData(":x", null)]
    public void A_local_display_is_reached_through_its_socket_and_a_remote_one_is_taken_on_trust(string display, string? socket)
        => Assert.Equal(socket, DisplayCheck.LocalSocket(display));
}
