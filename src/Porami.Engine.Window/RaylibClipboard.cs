using Porami.Engine.Platform;
using Raylib_cs;

namespace Porami.Engine.Window;

/// <summary>The system clipboard: text through the window library (needs the open window), pictures
/// through the desktop's own tool.</summary>
public sealed class RaylibClipboard : IClipboard
{
    readonly DesktopImageClipboard pictures = new();

    public Task<ClipboardImageResult> SetImageAsync(string pngPath) => pictures.SetImageAsync(pngPath);

    public bool SetText(string text)
    {
        try
        {
            Raylib.SetClipboardText(text);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error("the clipboard refused the text", ex);
            return false;
        }
    }

    public string? GetText()
    {
        try { return Raylib.GetClipboardText_(); }
        catch (Exception ex)
        {
            Log.Warn("the clipboard could not be read: " + ex.Message);
            return null;
        }
    }
}
