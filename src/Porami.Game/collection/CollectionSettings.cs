using System.Numerics;

namespace Porami.Game.Collection;

/// <summary>The look of the collection's model list, in canvas units of the 640 x 1136 layout.</summary>
public static class CollectionSettings
{
    /// <summary>Two columns of six: all twelve models fit on one screen, so the list never needs a drag.</summary>
    public const int LIST_COLUMNS = 2;

    /// <summary>One entry: wide enough for a readable name plate beside a heart large enough to read its number.</summary>
    public static readonly Vector2 EntrySize = new(300, 112);

    /// <summary>Space between entries, across and down.</summary>
    public static readonly Vector2 EntryGap = new(14, 10);

    /// <summary>The heart sits at the entry's left end, over the plate's ribbon.</summary>
    public static readonly Vector2 HeartSize = new(88, 82);
    public static readonly Vector2 HeartPosition = new(-100, 0);

    /// <summary>The drawn name plate of the languages the plate pictures do not write (her romanised name only).</summary>
    public static readonly Vector2 PlateSize = new(232, 54);
    public static readonly Vector2 PlatePosition = new(14, 3);

    /// <summary>The list's own plate picture (600 x 220, "f_N_list"), both its lines lettered to stay readable in the
    /// smallest window; it fills the rest of the entry.</summary>
    public const string LIST_PLATE_SUFFIX = "_list";
    public static readonly Vector2 PicturePlateSize = new(256, 94);

    /// <summary>The "？" cover over the plate of a model not met yet, a little larger than the plate so its
    /// ribbons stay hidden; the silhouette peeks out at its right end.</summary>
    public static readonly Vector2 CoverSize = new(272, 102);
    public static readonly Vector2 SilhouetteSize = new(52, 62);
    public static readonly Vector2 SilhouettePosition = new(94, 0);
    public const int COVER_FONT_SIZE = 30;

    /// <summary>Title plate, measured down from the top edge so taller or shorter windows keep it on screen.</summary>
    public static readonly Vector2 TitleSize = new(560, 96);
    public const float TITLE_FROM_TOP = 74;
    public const int TITLE_FONT_SIZE = 44;
    /// <summary>The hint under the title.</summary>
    public const float HINT_FROM_TOP = 150;
    public const int HINT_FONT_SIZE = 24;

    /// <summary>Back button, measured up from the bottom edge: clear of the 90-unit banner with a margin.</summary>
    public static readonly Vector2 BackButtonSize = new(320, 96);
    public const float BACK_BUTTON_FROM_BOTTOM = 168;

    /// <summary>The list keeps between the hint and the back button; on shorter or narrower windows it shrinks to fit.</summary>
    public const float LIST_TOP_FROM_TOP = 178;
    public const float LIST_BOTTOM_FROM_BOTTOM = 232;
    public const float LIST_SIDE_MARGIN = 8;

    /// <summary>Entry colours, alternating down the list so neighbouring models read apart.</summary>
    public static readonly Common.UiSkin.Tone[] EntryTones = { Common.UiSkin.Tone.Pink, Common.UiSkin.Tone.Sky };

    /// <summary>Behind the list when the title picture is missing.</summary>
    public static readonly Color Background = new(1f, 0.93f, 0.95f);
}
