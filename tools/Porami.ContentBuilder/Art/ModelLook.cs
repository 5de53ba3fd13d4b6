using SkiaSharp;

namespace Porami.ContentBuilder.Art;

/// <summary>
/// Everything that makes one model variant look like herself. The normal and special variant of a model share
/// hair, eyes and face; the special one changes outfit, accessory and setting.
/// </summary>
public sealed record ModelLook
{
    public required string GroupId { get; init; }
    public required string Variant { get; init; }   // "n" or "s"
    public required string KeyName { get; init; }
    public bool Male { get; init; }
    public bool Beard { get; init; }
    public SKColor Skin { get; init; } = Paint.Hex("#FBE3D3");
    public HairStyle Hair { get; init; }
    public SKColor HairColor { get; init; }
    public SKColor EyeColor { get; init; }
    public Outfit Outfit { get; init; }
    public SKColor Primary { get; init; }
    public SKColor Secondary { get; init; }
    public SKColor Accent { get; init; }
    public Pattern Pattern { get; init; }
    public SKColor PatternColor { get; init; } = SKColors.White;
    public Accessory Accessory { get; init; }
    public SKColor AccessoryColor { get; init; } = SKColors.White;
    public Setting Setting { get; init; }
    public Prop Prop1 { get; init; }
    public Prop Prop2 { get; init; }
    /// <summary>0 = day, 1 = golden hour, 2 = night: tints light and bokeh of the setting.</summary>
    public int TimeOfDay { get; init; }

    public string Name(string type) => $"{GroupId}_{Variant}_{type}";
}
