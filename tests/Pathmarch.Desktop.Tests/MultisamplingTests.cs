/*
 * Checks multisampling at three levels: functions called in process, a game process that must
 * refuse a bad value, and a real window on a virtual display. The first two theories call the
 * renderer matcher and the option parser directly. The other tests start the game through
 * DesktopRun, then read its exit code, standard error and log. Only the window test needs
 * xvfb-run, and it skips where that is missing.
 */
namespace Pathmarch.Desktop.Tests;

/// <summary>The window's multisampling: the --msaa option, which GL renderers count as software, and the log line saying what was chosen.</summary>
public sealed class MultisamplingTests
{
    /// <summary>
    /// The radeonsi row mentions LLVM and is still hardware, so matching on LLVM alone would break
    /// it. The zink row is software because of the llvmpipe named inside its brackets. An empty
    /// name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("zink Vulkan 1.3(llvmpipe (LLVM 17.0.6, 256 bits) (MESA_LLVMPIPE))", true)]
    [InlineData("D3D12 (Microsoft Basic Render Driver)", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6700 XT (radeonsi, navi22, LLVM 17.0.6, DRM 3.54, 6.6.0)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("Apple M2", false)]
    [InlineData("virgl (Intel(R) Iris(R) Xe Graphics)", false)]
    [InlineData("", false)]
    public void A_renderer_is_software_when_its_name_says_it_draws_on_the_CPU(string renderer, bool software)
        => Assert.Equal(software, SoftwareRenderer.Matches(renderer));

    /// <summary>
    /// Refused text must leave Auto in the out parameter. Case is ignored but spaces are not
    /// trimmed: "OFF" is accepted and " on" is refused.
    /// </summary>
    [Theory]
    [InlineData("auto", true, MultisamplingMode.Auto)]
    [InlineData("on", true, MultisamplingMode.On)]
    [InlineData("OFF", true, MultisamplingMode.Off)]
    [InlineData("yes", false, MultisamplingMode.Auto)]
    [InlineData("4", false, MultisamplingMode.Auto)]
    [InlineData("", false, MultisamplingMode.Auto)]
    [InlineData(" on", false, MultisamplingMode.Auto)]
    public void The_msaa_option_takes_on_off_or_auto_in_any_case(string text, bool accepted, MultisamplingMode mode)
    {
        Assert.Equal(accepted, DesktopCommandLine.TryParseMultisampling(text, out var parsed));
        Assert.Equal(mode, parsed);
    }

    [Fact]
    public void A_bad_msaa_value_is_refused_with_the_values_it_may_take_before_anything_runs()
    {
        using var run = new DesktopRun();
        // The run is given no display, so the expected message has to come from the option check
        // and not from a failed window.
        run.Start(DesktopRun.Game, virtualDisplay: false, ["--msaa", "high", "--frames", "1"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("--msaa must be on, off or auto; 'high' is none of them.", run.StandardError);
        // Lines of a .NET stack trace begin this way, so the refusal must be a plain message and
        // not an unhandled exception.
        Assert.DoesNotContain("   at ", run.StandardError);
        Assert.Equal("", run.LogText);
    }

    /// <summary>
    /// The auto row accepts either outcome, because the result depends on the machine's renderer;
    /// off and on each allow just one.
    /// </summary>
    [SkippableTheory]
    [InlineData("auto", @"\[info\] Multisampling (off: software renderer '[^']+' \(--msaa on turns it on\)|4x: renderer '[^']+' \(--msaa off turns it off\))\.")]
    [InlineData("off", @"\[info\] Multisampling off: asked for with --msaa off \(renderer '[^']+'\)\.")]
    [InlineData("on", @"\[info\] Multisampling 4x: asked for with --msaa on \(renderer '[^']+'\)\.")]
    public void The_window_logs_whether_it_multisamples_and_why(string msaa, string line)
    {
        Skip.IfNot(DesktopRun.VirtualDisplayAvailable, "xvfb-run is not installed, so no window can be opened here (apt-get install xvfb xauth).");
        using var run = new DesktopRun();
        var screenshot = Path.Combine(run.DataFolder, "frame.png");
        run.Start(DesktopRun.Game, virtualDisplay: true, ["--msaa", msaa, "--frames", "3", "--fixed-step", "--dev", "--screenshot", screenshot]);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardError}");
        Assert.Matches(line, run.LogText);
        Assert.DoesNotContain("[error]", run.LogText);

        // Whichever way the window was opened, it is the size asked for and drawn into.
        var image = PngImage.Load(screenshot);
        Assert.Equal((540, 960), (image.Width, image.Height));
    }
}
