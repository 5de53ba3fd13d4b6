/*
 * Holds the catalogue of characters the pictures are made from: twelve women with a normal and a
 * special look, and two men with a special look only. A caller names a group and variant in For,
 * which returns a stored look or derives the special one by copying the normal record and
 * replacing clothes, accessory, setting and props. PhotoComposer then reads the setting, colours,
 * props and arm choice from that record. The position of a woman in the Normal table also fixes
 * her image number, which ImageNumber and ByImageNumber convert in both directions.
 */
using SkiaSharp;

namespace Porami.ContentBuilder.Art;

/// <summary>
/// All the tables are built once, when the class is first used, and the records have init-only
/// properties, so callers share the stored instances. Static initialisers run in the order they are
/// written, which matters for FemaleGroups below.
/// </summary>
public static class Looks
{
    /// <summary>
    /// Shortens the tables. A malformed colour string makes the parse throw while the static fields
    /// are being built, so one typing mistake in a table stops the whole class from loading, not
    /// just that look.
    /// </summary>
    private static SKColor H(string s) => Paint.Hex(s);

    /// <summary>
    /// Order matters here: the index of an entry gives its image number, so "A" is 1000 and "L" is
    /// 12000. Append new groups at the end, because inserting or sorting would renumber those after
    /// them. Properties left out take the ModelLook defaults: TimeOfDay 0 (day), the default skin,
    /// and white for PatternColor and AccessoryColor. That is why entries with Pattern.None give no
    /// PatternColor. Prop1 is held in the "free1" photo and Prop2 in "free2".
    /// </summary>
    private static readonly ModelLook[] Normal =
    {
        new() { GroupId = "A", Variant = "n", KeyName = "Osmira", Hair = HairStyle.LongStraight, HairColor = H("#2B2F4A"), EyeColor = H("#3E6FD8"),
            Outfit = Outfit.Sundress, Primary = H("#FFFFFF"), Secondary = H("#BFE3FF"), Accent = H("#3E8EDE"), Pattern = Pattern.None,
            Accessory = Accessory.Flower, AccessoryColor = H("#FF8FB1"), Setting = Setting.Beach, Prop1 = Prop.Drink, Prop2 = Prop.Umbrella },
        new() { GroupId = "B", Variant = "n", KeyName = "Vesuki", Hair = HairStyle.Ponytail, HairColor = H("#7A4A2A"), EyeColor = H("#8A5A2B"),
            Outfit = Outfit.Hoodie, Primary = H("#FFB84D"), Secondary = H("#4D6FA8"), Accent = H("#FFFFFF"), Pattern = Pattern.None,
            Accessory = Accessory.Scrunchie, AccessoryColor = H("#FF5E5E"), Setting = Setting.Park, Prop1 = Prop.IceCream, Prop2 = Prop.Balloon },
        new() { GroupId = "C", Variant = "n", KeyName = "Pamiro", Hair = HairStyle.TwinTails, HairColor = H("#F58FB8"), EyeColor = H("#D8467F"),
            Outfit = Outfit.Dress, Primary = H("#FFF0F6"), Secondary = H("#FF7FAF"), Accent = H("#FF4F8F"), Pattern = Pattern.Dots, PatternColor = H("#FFC0D8"),
            Accessory = Accessory.Ribbon, AccessoryColor = H("#FF4F8F"), Setting = Setting.Cafe, Prop1 = Prop.Drink, Prop2 = Prop.Gift, TimeOfDay = 1 },
        new() { GroupId = "D", Variant = "n", KeyName = "Dakune", Hair = HairStyle.Bob, HairColor = H("#D9DCE8"), EyeColor = H("#7B4FD0"),
            Outfit = Outfit.Coat, Primary = H("#2E2A3F"), Secondary = H("#8E7CC3"), Accent = H("#C9B8FF"), Pattern = Pattern.None,
            Accessory = Accessory.Hairpin, AccessoryColor = H("#B59CFF"), Setting = Setting.CityNight, Prop1 = Prop.Camera, Prop2 = Prop.Drink, TimeOfDay = 2 },
        new() { GroupId = "E", Variant = "n", KeyName = "Fenori", Hair = HairStyle.Wavy, HairColor = H("#F2C45A"), EyeColor = H("#3FA66B"),
            Outfit = Outfit.Sailor, Primary = H("#FFFFFF"), Secondary = H("#23315E"), Accent = H("#E0393E"), Pattern = Pattern.None,
            Accessory = Accessory.None, Setting = Setting.Classroom, Prop1 = Prop.Book, Prop2 = Prop.Gift, TimeOfDay = 1 },
        new() { GroupId = "F", Variant = "n", KeyName = "Gorumi", Hair = HairStyle.SideBraid, HairColor = H("#2E3F66"), EyeColor = H("#4A8FB5"),
            Outfit = Outfit.Sweater, Primary = H("#E8D8B8"), Secondary = H("#6B4E3D"), Accent = H("#B23A48"), Pattern = Pattern.Knit, PatternColor = H("#D4C19E"),
            Accessory = Accessory.Glasses, AccessoryColor = H("#6B3A2A"), Setting = Setting.Library, Prop1 = Prop.Book, Prop2 = Prop.Drink },
        new() { GroupId = "G", Variant = "n", KeyName = "Hirebo", Hair = HairStyle.Buns, HairColor = H("#D9482B"), EyeColor = H("#E08A1E"),
            Outfit = Outfit.Yukata, Primary = H("#2D3A8C"), Secondary = H("#F4B942"), Accent = H("#FF6B6B"), Pattern = Pattern.Floral, PatternColor = H("#FFD1E0"),
            Accessory = Accessory.Flower, AccessoryColor = H("#FFE066"), Setting = Setting.Festival, Prop1 = Prop.Fan, Prop2 = Prop.IceCream, TimeOfDay = 2 },
        new() { GroupId = "H", Variant = "n", KeyName = "Jusane", Hair = HairStyle.LongStraight, HairColor = H("#B79CE8"), EyeColor = H("#5B8BD9"),
            Outfit = Outfit.Coat, Primary = H("#F4F1FF"), Secondary = H("#C7DFFF"), Accent = H("#E04F7A"), Pattern = Pattern.None,
            Accessory = Accessory.Beret, AccessoryColor = H("#E04F7A"), Setting = Setting.Snow, Prop1 = Prop.Drink, Prop2 = Prop.Gift },
        new() { GroupId = "I", Variant = "n", KeyName = "Rizome", Hair = HairStyle.Pixie, HairColor = H("#C98B5E"), EyeColor = H("#B5651D"),
            Outfit = Outfit.BlouseSkirt, Primary = H("#FFFFFF"), Secondary = H("#C2412D"), Accent = H("#2E2E2E"), Pattern = Pattern.Plaid, PatternColor = H("#7A1F14"),
            Accessory = Accessory.Hairpin, AccessoryColor = H("#FFD24A"), Setting = Setting.Rooftop, Prop1 = Prop.Camera, Prop2 = Prop.Balloon, TimeOfDay = 1 },
        new() { GroupId = "J", Variant = "n", KeyName = "Lumeta", Hair = HairStyle.HalfUp, HairColor = H("#5FC9A8"), EyeColor = H("#2C9A8A"),
            Outfit = Outfit.Sundress, Primary = H("#FFF7C2"), Secondary = H("#FFE066"), Accent = H("#FF9F1C"), Pattern = Pattern.Floral, PatternColor = H("#FFB347"),
            Accessory = Accessory.Headband, AccessoryColor = H("#FFFFFF"), Setting = Setting.FlowerField, Prop1 = Prop.Bouquet, Prop2 = Prop.Umbrella },
        new() { GroupId = "K", Variant = "n", KeyName = "Mazuro", Hair = HairStyle.Wavy, HairColor = H("#6FB7F2"), EyeColor = H("#2F6FD1"),
            Outfit = Outfit.BlouseSkirt, Primary = H("#EAF6FF"), Secondary = H("#1E4E8C"), Accent = H("#7FD1FF"), Pattern = Pattern.Stripes, PatternColor = H("#2F6FB5"),
            Accessory = Accessory.Ribbon, AccessoryColor = H("#1E4E8C"), Setting = Setting.Aquarium, Prop1 = Prop.Camera, Prop2 = Prop.Drink, TimeOfDay = 2 },
        new() { GroupId = "L", Variant = "n", KeyName = "Nebita", Hair = HairStyle.Bob, HairColor = H("#A8452A"), EyeColor = H("#8C5A2B"),
            Outfit = Outfit.Sweater, Primary = H("#D8643A"), Secondary = H("#3D2B26"), Accent = H("#F2C14E"), Pattern = Pattern.Knit, PatternColor = H("#C2532D"),
            Accessory = Accessory.Beret, AccessoryColor = H("#5A3A2A"), Setting = Setting.Autumn, Prop1 = Prop.Drink, Prop2 = Prop.Book, TimeOfDay = 1 },
    };

    // The special variant keeps her hair and face, changes clothes and place.
    private static ModelLook Special(ModelLook n) => n.GroupId switch
    {
        "A" => n with { Variant = "s", Outfit = Outfit.Yukata, Primary = H("#F7F3FF"), Secondary = H("#6C4BC7"), Accent = H("#FFCC4D"), Pattern = Pattern.Floral, PatternColor = H("#B7A4F5"),
            Accessory = Accessory.Flower, AccessoryColor = H("#B7A4F5"), Setting = Setting.Festival, TimeOfDay = 2, Prop1 = Prop.Fan, Prop2 = Prop.IceCream },
        "B" => n with { Variant = "s", Outfit = Outfit.Sundress, Primary = H("#FFFFFF"), Secondary = H("#79C7F2"), Accent = H("#FF7E67"), Pattern = Pattern.Stripes, PatternColor = H("#A8DBF7"),
            Accessory = Accessory.Ribbon, AccessoryColor = H("#FF7E67"), Setting = Setting.Beach, TimeOfDay = 1, Prop1 = Prop.Drink, Prop2 = Prop.Camera },
        "C" => n with { Variant = "s", Outfit = Outfit.Coat, Primary = H("#FFFFFF"), Secondary = H("#FFB6CF"), Accent = H("#E63F7A"), Pattern = Pattern.None,
            Accessory = Accessory.Beret, AccessoryColor = H("#FF7FAF"), Setting = Setting.Snow, TimeOfDay = 0, Prop1 = Prop.Gift, Prop2 = Prop.Drink },
        "D" => n with { Variant = "s", Outfit = Outfit.Dress, Primary = H("#1B1633"), Secondary = H("#3A2C6E"), Accent = H("#E8D27A"), Pattern = Pattern.Stars, PatternColor = H("#E8D27A"),
            Accessory = Accessory.Ribbon, AccessoryColor = H("#E8D27A"), Setting = Setting.Stage, TimeOfDay = 2, Prop1 = Prop.Bouquet, Prop2 = Prop.Balloon },
        "E" => n with { Variant = "s", Outfit = Outfit.Sundress, Primary = H("#FFFFFF"), Secondary = H("#FFF3B0"), Accent = H("#FFB703"), Pattern = Pattern.None,
            Accessory = Accessory.Flower, AccessoryColor = H("#FFD23F"), Setting = Setting.FlowerField, TimeOfDay = 0, Prop1 = Prop.Bouquet, Prop2 = Prop.Umbrella },
        "F" => n with { Variant = "s", Outfit = Outfit.Dress, Primary = H("#2F5D50"), Secondary = H("#1E3D34"), Accent = H("#F2E8CF"), Pattern = Pattern.Plaid, PatternColor = H("#476F63"),
            Accessory = Accessory.Glasses, AccessoryColor = H("#6B3A2A"), Setting = Setting.Cafe, TimeOfDay = 1, Prop1 = Prop.Drink, Prop2 = Prop.Cat },
        "G" => n with { Variant = "s", Outfit = Outfit.Hoodie, Primary = H("#FF6B6B"), Secondary = H("#2B2D42"), Accent = H("#FFFFFF"), Pattern = Pattern.None,
            Accessory = Accessory.Scrunchie, AccessoryColor = H("#FFE066"), Setting = Setting.CityNight, TimeOfDay = 2, Prop1 = Prop.Camera, Prop2 = Prop.Drink },
        "H" => n with { Variant = "s", Outfit = Outfit.Dress, Primary = H("#FFE3EE"), Secondary = H("#F7A8C4"), Accent = H("#C2185B"), Pattern = Pattern.Floral, PatternColor = H("#FFFFFF"),
            Accessory = Accessory.Flower, AccessoryColor = H("#FFFFFF"), Setting = Setting.Sakura, TimeOfDay = 0, Prop1 = Prop.Bouquet, Prop2 = Prop.Umbrella },
        "I" => n with { Variant = "s", Outfit = Outfit.Hoodie, Primary = H("#3A86FF"), Secondary = H("#22223B"), Accent = H("#FFBE0B"), Pattern = Pattern.None,
            Accessory = Accessory.Headband, AccessoryColor = H("#FFBE0B"), Setting = Setting.Park, TimeOfDay = 0, Prop1 = Prop.IceCream, Prop2 = Prop.Cat },
        "J" => n with { Variant = "s", Outfit = Outfit.Coat, Primary = H("#264653"), Secondary = H("#2A9D8F"), Accent = H("#E9C46A"), Pattern = Pattern.None,
            Accessory = Accessory.Beret, AccessoryColor = H("#E9C46A"), Setting = Setting.RainStreet, TimeOfDay = 2, Prop1 = Prop.Umbrella, Prop2 = Prop.Drink },
        "K" => n with { Variant = "s", Outfit = Outfit.Sailor, Primary = H("#FFFFFF"), Secondary = H("#3D7DD8"), Accent = H("#FFD166"), Pattern = Pattern.None,
            Accessory = Accessory.Hairpin, AccessoryColor = H("#FFD166"), Setting = Setting.Classroom, TimeOfDay = 0, Prop1 = Prop.Book, Prop2 = Prop.Gift },
        _ => n with { Variant = "s", Outfit = Outfit.Yukata, Primary = H("#8C1C13"), Secondary = H("#2B2B2B"), Accent = H("#E9C46A"), Pattern = Pattern.Floral, PatternColor = H("#F2A65A"),
            Accessory = Accessory.Flower, AccessoryColor = H("#F2A65A"), Setting = Setting.Garden, TimeOfDay = 1, Prop1 = Prop.Fan, Prop2 = Prop.Cat },
    };

    /// <summary>
    /// The men are kept outside Normal, so they have no place in FemaleGroups and no image number
    /// of their own: ImageNumber("MA") is 0. Male widens the body by 1.32 in FigurePainter and
    /// selects calmer poses and a grey-blue ring in PhotoComposer. Both props are the same, so the
    /// two free photos differ only in pose and framing.
    /// </summary>
    private static readonly ModelLook MaleA = new()
    {
        GroupId = "MA", Variant = "s", KeyName = "MA", Male = true, Skin = H("#F1CBB0"), Hair = HairStyle.ManShort, HairColor = H("#1E1B1A"), EyeColor = H("#3B2A20"),
        Outfit = Outfit.Jacket, Primary = H("#2F3E56"), Secondary = H("#FFFFFF"), Accent = H("#8A1C1C"), Setting = Setting.Park, Prop1 = Prop.Drink, Prop2 = Prop.Drink,
    };

    /// <summary>
    /// Differs from MaleA in more than colours: Beard is set, the skin is darker, and TimeOfDay 1
    /// gives the golden-hour light. Pattern is left out in both men, which means Pattern.None, the
    /// first value of the enum.
    /// </summary>
    private static readonly ModelLook MaleB = new()
    {
        GroupId = "MB", Variant = "s", KeyName = "MB", Male = true, Beard = true, Skin = H("#DDA98A"), Hair = HairStyle.ManSwept, HairColor = H("#4A3222"), EyeColor = H("#3B2A20"),
        Outfit = Outfit.Jacket, Primary = H("#6B4F3A"), Secondary = H("#D9D4C7"), Accent = H("#2B2B2B"), Setting = Setting.Cafe, TimeOfDay = 1, Prop1 = Prop.Drink, Prop2 = Prop.Drink,
    };

    /// <summary>
    /// Must stay below Normal in the source, since its initialiser reads that array and would find
    /// null if it ran first. The ids keep the table order, "A" to "L", and leave out "MA" and "MB".
    /// </summary>
    public static IReadOnlyList<string> FemaleGroups { get; } = Normal.Select(n => n.GroupId).ToArray();

    /// <summary>Look of a group and variant ("n"/"s"); the men only exist as "s".</summary>
    public static ModelLook For(string groupId, string variant)
    {
        // The men are tested before the table lookup because they are not in it. The variant is
        // ignored for them, so asking for "n" still returns a look whose Variant is "s".
        if (groupId == "MA") return MaleA;
        if (groupId == "MB") return MaleB;
        // Ids are matched exactly, with case, so "a" or null finds nothing and ends in the
        // ArgumentException instead of a null look.
        var n = Normal.FirstOrDefault(l => l.GroupId == groupId)
            ?? throw new ArgumentException($"unknown group '{groupId}'", nameof(groupId));
        // Only "s" selects the special look; any other string gives the normal one. Special builds
        // a new record on each call, copying hair, eyes, skin and key name from the normal entry.
        // Each of its arms sets TimeOfDay, since a value left out would be inherited: "C" is 1 as
        // normal and must be put back to 0 for the snow scene. "L" is served by the discard arm,
        // so a newly added group needs its own arm or it gets the clothes of "L".
        return variant == "s" ? Special(n) : n;
    }

    /// <summary>
    /// Thousands number the groups from 1: "C" has index 2, so (2 + 1) * 1000 = 3000. An id missing
    /// from the table gives index -1 and therefore 0, without an exception. PhotoComposer relies on
    /// that 0 when it picks a message for the men.
    /// </summary>
    public static int ImageNumber(string groupId) => (Array.FindIndex(Normal, l => l.GroupId == groupId) + 1) * 1000;

    /// <summary>
    /// Integer division drops the last three digits, so 3000 and 3042 both give 3 - 1 = 2, the
    /// entry for "C". It always returns the normal look. Numbers from 1000 to 12999 are valid;
    /// anything outside lands off the array and throws.
    /// </summary>
    public static ModelLook ByImageNumber(int number) => Normal[number / 1000 - 1];
}
