namespace Porami.Game.Collection;

/// <summary>Greys the profile button out until her first photo is unlocked (until then it does nothing).</summary>
public sealed class ProfileButtonLook : Component
{
    public CollectionButton_1? buttons;

    protected override void LateUpdate()
    {
        var b = GetComponent<UIButton>();
        if (b != null && buttons != null) b.Interactable = buttons.collection[0] == 1;
    }
}
