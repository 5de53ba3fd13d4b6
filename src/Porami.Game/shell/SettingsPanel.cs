/*
 * Builds and runs the settings window as one canvas node, which exists only while the window is
 * open. Open and ToggleLanguage both go through Build, which makes the controls anew and replaces
 * the fields that point at them. The on/off labels are not written by the toggles: Update reads
 * the current state and corrects them. Resetting the save takes two steps, a question and then
 * OnResetAnswer, which does the work and reports the outcome.
 */
using System.Numerics;
using Porami.Engine.Audio;
using Porami.Game.Common;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Shell;

/// <summary>
/// The settings screen, a window over the title: sound on and off (the volume button's own setting), the volume,
/// the language (the title and this window change at once), full screen on a computer, and a reset of the save
/// data behind a question, which first keeps the old save as a dated backup and says where. Its close button,
/// Back and Escape close it.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const int SORT_ORDER = 14000;
    public const string OPEN = "OpenSettings", CLOSE = "CloseSettings", SOUND = "ToggleSound", LANGUAGE = "ToggleLanguage",
        FULL_SCREEN = "ToggleFullScreen", RESET = "AskResetSave", VOLUME = "Volume";

    /// <summary>
    /// The window's canvas node. IsOpen also checks that it is not destroyed, because
    /// ToggleLanguage destroys the node without clearing this field.
    /// </summary>
    Node? root;
    /// <summary>
    /// Texts inside the two on/off buttons, set by Build. After Close they still point at the
    /// destroyed window, so Update must check IsOpen before using them.
    /// </summary>
    Text? soundValue, fullScreenValue;

    /// <summary>The clock the backup's name is taken from (tests set it).</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.Now;

    public bool IsOpen => root != null && !root.IsDestroyed;

    /// <summary>
    /// The slider of the window now open, replaced on each Build and null after Close.
    /// </summary>
    public VolumeSlider? Slider { get; private set; }

    public void Open()
    {
        if (IsOpen) return;
        AudioManager.Play(SE_TITLE.BUTTON);
        Build();
    }

    public void Close()
    {
        if (!IsOpen) return;
        AudioManager.Play(SE_TITLE.BUTTON);
        Engine.DestroyImmediate(root!);
        root = null;
        Slider = null;
    }

    /// <summary>
    /// Reads the states afresh instead of trusting the last press, so a change made elsewhere, such
    /// as by the title's volume button, shows here too.
    /// </summary>
    protected override void Update()
    {
        if (!IsOpen) return;
        var t = Engine.Texts();
        SetIfChanged(soundValue, SoundLevel.Muted(Engine) ? t.Off : t.On);
        SetIfChanged(fullScreenValue, Engine.Device.IsFullScreen ? t.On : t.Off);
    }

    /// <summary>
    /// Writes only a differing value, and accepts null because the full-screen row is not built on
    /// every device.
    /// </summary>
    static void SetIfChanged(Text? text, string value)
    {
        if (text != null && text.Value != value) text.Value = value;
    }

    public void ToggleSound()
    {
        // The title's volume button keeps its picture in step; without one, the same setting is switched here.
        var button = Engine.FindObjectOfType<VolumeButton>();
        // VolumeToggle makes the whole switch; going on from here would switch the setting a
        // second time.
        if (button != null) { button.VolumeToggle(); return; }
        bool mute = !SoundLevel.Muted(Engine);
        // The preference holds 1 for sound on and 0 for muted. With sound on, mute becomes true,
        // so 0 is stored and the master volume drops to 0; the next press stores 1 and brings back
        // the level from SoundLevel.On.
        Engine.Prefs.SetInt(VolumeButton.key, mute ? 0 : 1);
        Engine.Audio.MasterVolume = mute ? 0 : SoundLevel.On(Engine);
        // Played only when switching on, and after the volume is restored, since at volume 0 it
        // would not be heard.
        if (!mute) AudioManager.Play(SE_TITLE.BUTTON);
    }

    public void ToggleLanguage()
    {
        AudioManager.Play(SE_TITLE.BUTTON);
        var language = GameLanguage.Of(Engine);
        language.Set(language.Current == GameLanguage.Kind.Japanese ? GameLanguage.Kind.English : GameLanguage.Kind.Japanese);
        // Must follow language.Set, so that the texts read here are in the new language.
        Engine.Device.WindowTitle = Engine.Texts().WindowTitle;
        // This window is made again in the new language; the title's own texts follow by themselves.
        if (IsOpen) Engine.DestroyImmediate(root!);
        Build();
    }

    public void ToggleFullScreen()
    {
        AudioManager.Play(SE_TITLE.BUTTON);
        // Only a request: the label is left to Update, which shows the state the device really
        // reports.
        Engine.Device.RequestFullScreen(!Engine.Device.IsFullScreen);
    }

    public void AskResetSave()
    {
        AudioManager.Play(SE_TITLE.BUTTON);
        var t = Engine.Texts();
        if (!Engine.Dialogs.ShowDialog(t.ResetSaveTitle, t.ResetSaveMessage, t.Yes, t.No, OnResetAnswer))
            Log.Warn("reset save data: the question could not be shown; nothing reset");
    }

    void OnResetAnswer(int result)
    {
        if (result != Porami.Engine.UI.Dialogs.Yes) return;
        var t = Engine.Texts();
        // Looked up when the answer comes, not when the question is asked, as the database may
        // have gone in between.
        var sql = SingleInstance.Live(SQLManager.instance);
        if (sql == null)
        {
            Engine.Dialogs.ShowMessage(t.ResetSaveFailedTitle, t.ResetSaveFailedMessage("no save data is open"), () => { });
            return;
        }
        // File, access and database errors end in a message to the player; any other exception
        // passes on to the caller.
        try
        {
            string backup = ProgressReset.BackUpAndRun(sql, Engine.Prefs, Now());
            Engine.Dialogs.ShowMessage(t.ResetSaveDoneTitle, t.ResetSaveDoneMessage(backup), () => { });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SqliteException)
        {
            Log.Error($"reset save data: {sql.WorkingPath} was not reset", ex);
            Engine.Dialogs.ShowMessage(t.ResetSaveFailedTitle, t.ResetSaveFailedMessage(ex.Message), () => { });
        }
    }

    /// <summary>
    /// Overwrites root without destroying the old node, so callers must make sure beforehand that
    /// no window is left standing.
    /// </summary>
    void Build()
    {
        var t = Engine.Texts();
        var canvas = Ui.Canvas(Engine, "SettingsCanvas", SORT_ORDER);
        root = canvas.Node;
        root.AddComponent<BackClosable>().OnBack = Close;
        var dim = Ui.Image(root, "Dim", null, StageLayout.WholeScreen, default, new Color(0, 0, 0, 0.6f));
        // The dimmed picture covers the whole screen and takes the presses, so they do not reach
        // the title's buttons behind the window.
        dim.RaycastTarget = true;
        var panel = Ui.Panel(root, "Panel", new Vector2(580, 860), new Vector2(0, 30), UiSkin.Tone.Lavender).Node;
        Ui.Label(panel, "Title", t.Settings, new Vector2(500, 70), new Vector2(0, 360), 44, Ui.Rose, bestFit: true);

        // Rows lie 110 apart: 250, 140, 30 and -80. The reset button stays at -210 even when the
        // full-screen row is left out.
        var toggle = new Vector2(220, 80);
        RowLabel(panel, "SoundLabel", t.Sound, 250);
        soundValue = Label(Ui.Button(panel, "SoundButton", " ", SOUND, ToggleSound, new Vector2(130, 250), toggle, UiSkin.Tone.Pink, 32));

        RowLabel(panel, "VolumeLabel", t.Volume, 140);
        Slider = BuildSlider(panel, new Vector2(80, 140));

        RowLabel(panel, "LanguageLabel", t.LanguageLabel, 30);
        Ui.Button(panel, "LanguageButton", t.LanguageName, LANGUAGE, ToggleLanguage, new Vector2(130, 30), toggle, UiSkin.Tone.Sky, 32);

        // On other devices the label is set to null, so a rebuilt window never keeps one from an
        // earlier build.
        if (Engine.Device.IsDesktop)
        {
            RowLabel(panel, "FullScreenLabel", t.FullScreen, -80);
            var full = Ui.Button(panel, "FullScreenButton", " ", FULL_SCREEN, ToggleFullScreen, new Vector2(130, -80), toggle, UiSkin.Tone.Mint, 32);
            full.Interactable = Engine.Device.CanGoFullScreen;
            fullScreenValue = Label(full);
        }
        else fullScreenValue = null;

        Ui.Button(panel, "ResetButton", t.ResetSave, RESET, AskResetSave, new Vector2(0, -210), new Vector2(460, 84), UiSkin.Tone.Coral, 30);
        Ui.Button(panel, "CloseButton", t.Close, CLOSE, Close, new Vector2(0, -330), new Vector2(300, 84), UiSkin.Tone.Gray, 32);
        // Fills the two labels created as a blank, so the window does not first appear without its
        // on/off words.
        Update();
    }

    /// <summary>
    /// Relies on the button's text being a child node named "Label"; if there is none the result is
    /// null, which SetIfChanged skips.
    /// </summary>
    static Text? Label(UIButton b) => b.Node.Find("Label")?.GetComponent<Text>();

    static void RowLabel(Node panel, string name, string text, float y) =>
        Ui.Label(panel, name, text, new Vector2(220, 64), new Vector2(-150, y), 32, Ui.Ink, TextAnchor.MiddleLeft, bestFit: true);

    VolumeSlider BuildSlider(Node panel, Vector2 at)
    {
        // The touch area is 60 wider than the track, 30 beyond each end, which makes the lowest
        // and highest levels easy to reach.
        const float width = 200;
        // The whole row takes the finger, not only the thin track.
        var hit = Ui.Image(panel, "VolumeSlider", null, new Vector2(width + 60, 80), at, Color.Clear);
        hit.RaycastTarget = true;
        Ui.Image(hit.Node, "Track", UiSkin.Pill(UiSkin.Tone.Gray), new Vector2(width, 20), default, sliced: true);
        var fill = Ui.Image(hit.Node, "Fill", UiSkin.Pill(UiSkin.Tone.Pink), new Vector2(width, 20), default, sliced: true);
        var knob = Ui.Image(hit.Node, "Knob", UiSkin.Pill(UiSkin.Tone.Pink), new Vector2(44, 44), default, sliced: true);
        var value = Ui.Label(panel, "VolumeValue", "", new Vector2(60, 50), new Vector2(at.X + width / 2 + 50, at.Y), 26, Ui.Ink, bestFit: true);
        var slider = hit.Node.AddComponent<VolumeSlider>();
        hit.Node.AddComponent<Focusable>();
        // Must equal the drawn track's width, because the slider turns finger positions into
        // levels with it: 50 right of the centre gives 50 / 200 + 0.5 = 0.75 of the full level.
        slider.TrackWidth = width;
        slider.Fill = fill;
        slider.Knob = knob.Node;
        slider.Value = value;
        return slider;
    }
}
