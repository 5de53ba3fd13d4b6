/*
 * Shares a picture of the running game together with a text and a link. The routine clears away
 * the previous picture, captures a new one at the end of a frame, waits for the file to appear and
 * then calls the share service. It runs over several frames and uses the nickname that the other
 * half of the class reads in Start.
 */
using Porami.Game.Common;

namespace Porami.Game.Collection;

public sealed partial class CollectionButton_1
{
    public const string SHARE_FILE = "image.png";
    /// <summary>
    /// Counts passes of the wait loop, one per frame: about 1.5 seconds at 60 frames a second.
    /// </summary>
    public const int SHARE_WAIT_FRAMES = 90;

    /// <summary>Shares what is on screen with her text, the link text and the hashtag.</summary>
    public void shareButton()
    {
        StartRoutine("Share", Share());
        Engine.FindNode("Script")?.GetComponent<CollectionRotater>()?.RotateInit();
    }

    /// <summary>The link text: the platforms and the homepage, each on a line of its own.</summary>
    public static string ShareUrl(string homepage) => "[Android/iOS]\n" + homepage + "\n";

    public IEnumerator<Wait> Share()
    {
        string shareText = Engine.Texts().ShareText(nickName);
        string hashTag = Engine.Texts().HashTag;
        string shareUrl = ShareUrl(GameSettings.Of(Engine).MakerHomepageUrl);
        string path = Engine.Paths.PersistentDataPath + "/" + SHARE_FILE;

        // The file name is the same every time, so an old picture left here would satisfy the wait
        // below at once and be shared in place of the new one.
        if (File.Exists(path))
        {
            Log.Info("target file exist and it will be delete.");
            TryDelete(path);
            while (File.Exists(path))
            {
                Log.Info("is deleting");
                yield return Wait.NextFrame;
                TryDelete(path);
            }
            Log.Info("Delete complete");
            yield return Wait.EndOfFrame;
        }
        else
        {
            Log.Info("file not exist");
            yield return Wait.EndOfFrame;
        }

        // The game's own picture, at the layout's size: a wide window's sides are no part of it.
        var capture = Engine.Services.CaptureGame ?? Engine.Services.CaptureScreen;
        if (capture == null) Log.Warn($"share: this host cannot capture the screen; {path} will not appear");
        else if (!capture(path)) Log.Warn($"share: the screen could not be captured into {path}");
        yield return Wait.EndOfFrame;

        bool isFileSaved = false;
        int timeout = 0;
        yield return Wait.NextFrame;
        while (!isFileSaved)
        {
            if (File.Exists(path))
            {
                isFileSaved = true;
                Log.Info("file was found successfully");
            }
            timeout++;
            if (timeout >= SHARE_WAIT_FRAMES)
            {
                // Here the flag only ends the wait; it does not mean that the file exists.
                isFileSaved = true;
                Log.Info("timeout!");
            }
            yield return Wait.NextFrame;
        }

        // The link text ends in a line break, so the hashtag starts on its own line.
        Engine.Services.Share.Share(shareText, shareUrl + hashTag, path);
    }

    /// <summary>
    /// Swallows only file access errors; the caller learns the outcome by checking whether the file
    /// still exists.
    /// </summary>
    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"share: {path} could not be deleted yet: {ex.Message}");
        }
    }
}
