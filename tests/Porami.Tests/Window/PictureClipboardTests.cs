/*
 * Copies small PNG files through DesktopImageClipboard and checks the reported outcome. Each test
 * passes in its own lookup for environment variables, which decides the display used: a private
 * Xvfb session in one, the unreachable :9999 in the other. The first test then runs xclip itself
 * against the same display to read the picture back.
 */
using Porami.Engine.Platform;

namespace Porami.Tests.Window;

/// <summary>A picture onto a real X11 clipboard (a private Xvfb display) through the desktop's tool, read
/// back as another program would paste it.</summary>
public sealed class PictureClipboardTests
{
    /// <summary>
    /// Throws rather than returning null, so a machine without the tool fails with a message that
    /// says what to install.
    /// </summary>
    static string Xclip => new[] { "/usr/bin/xclip", "/bin/xclip" }.FirstOrDefault(File.Exists)
        ?? throw new Xunit.Sdk.XunitException("xclip is missing; scripts/setup.sh installs it");

    [XvfbFact]
    public async Task A_picture_put_on_the_clipboard_is_pasted_back_byte_for_byte_as_image_png()
    {
        using var x = new XvfbSession(320, 240);
        using var temp = new TempFolder();
        string png = temp.Sub("shared picture.png");
        // Four bytes a pixel, so the 16 values make a 2 x 2 picture: red, green, blue and white,
        // all opaque.
        File.WriteAllBytes(png, Porami.Engine.Rendering.Texture.EncodePng(2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255]));
        // The session's values win, and other names such as PATH still come from the test process.
        string? Env(string name) => x.Environment.TryGetValue(name, out var v) ? v : Environment.GetEnvironmentVariable(name);
        _ = Xclip;

        var copy = new DesktopImageClipboard(Env).SetImageAsync(png);
        var result = await copy.WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(new ClipboardImageResult(ClipboardImageOutcome.Copied, "xclip"), result);
        var targets = ChildProcess.Run(Xclip, ["-selection", "clipboard", "-t", "TARGETS", "-o"], x.Environment, TimeSpan.FromSeconds(10));
        Assert.Contains("image/png", targets.StdOut);
        var pasted = temp.Sub("pasted.png");
        // The shell takes the arguments after the command as $0 and $1, here xclip and the target
        // file, so paths need no quoting of their own. Redirecting to a file keeps the PNG bytes
        // from being decoded as text.
        var paste = ChildProcess.Run("/bin/sh", ["-c", "exec \"$0\" -selection clipboard -t image/png -o > \"$1\"", Xclip, pasted], x.Environment, TimeSpan.FromSeconds(10));
        Assert.True(paste.ExitCode == 0, paste.Output);
        Assert.Equal(File.ReadAllBytes(png), File.ReadAllBytes(pasted));
    }

    [XvfbFact]
    public async Task Without_a_reachable_display_the_copy_fails_and_says_so()
    {
        _ = Xclip;
        using var temp = new TempFolder();
        string png = temp.Sub("p.png");
        File.WriteAllBytes(png, Porami.Engine.Rendering.Texture.EncodePng(1, 1, [0, 0, 0, 255]));
        string? Env(string name) => name == "DISPLAY" ? ":9999" : Environment.GetEnvironmentVariable(name);
        var result = await new DesktopImageClipboard(Env).SetImageAsync(png).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(ClipboardImageOutcome.Failed, result.Outcome);
    }
}
