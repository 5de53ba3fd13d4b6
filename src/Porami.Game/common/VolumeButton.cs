/*
 * Applies the stored choice to the engine's master volume when the component starts, then changes
 * volume, picture, preference and isMute together on each VolumeToggle call.
 */
using Porami.Engine.Audio;

namespace Porami.Game.Common;

/// <summary>Switches all sound on and off and remembers the choice under "muteSetting" (1 on, 0 muted).</summary>
public sealed class VolumeButton : Component
{
    public bool isMute;
    public Image? buttonImage;
    public const string key = "muteSetting";
    public Sprite? onImage;
    public Sprite? offImage;

    protected override void Start()
    {
        buttonImage ??= Node.GetComponent<Image>();
        // With nothing stored, the default of 1 leaves the sound on; a stored value other than 1
        // counts as muted.
        if (Engine.Prefs.GetInt(key, 1) == 1)
        {
            Engine.Audio.MasterVolume = SoundLevel.On(Engine);
            Show(onImage);
            isMute = false;
        }
        else
        {
            Engine.Audio.MasterVolume = 0;
            Show(offImage);
            isMute = true;
        }
    }

    public void VolumeToggle()
    {
        if (isMute)
        {
            // The volume is raised before Play, so the click that unmutes can be heard; muting
            // plays no click.
            Engine.Audio.MasterVolume = SoundLevel.On(Engine);
            Show(onImage);
            Engine.Prefs.SetInt(key, 1);
            AudioManager.Play(ConstValue.SE_TITLE.BUTTON);
            isMute = false;
        }
        else
        {
            Engine.Audio.MasterVolume = 0;
            Show(offImage);
            Engine.Prefs.SetInt(key, 0);
            isMute = true;
        }
    }

    void Show(Sprite? s)
    {
        if (buttonImage != null) buttonImage.Sprite = s;
    }
}
