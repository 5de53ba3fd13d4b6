using Porami.ContentBuilder.Art;
using Porami.ContentBuilder.Seed;

namespace Porami.ContentBuilder.Studio;

/// <summary>
/// What each model's plate and profile card show: the built-in profile, with whatever the studio gives in its
/// place. The romanised line of the plate and the card is the studio's romaji where it gives one (her key
/// name, which the game's code knows her by, stays as it is).
/// </summary>
public static class StudioProfiles
{
    public static ProfileCard Card(ModelProfile builtIn, StudioModel? studio)
    {
        var card = Build.ContentBuild.ToCard(builtIn);
        if (studio == null) return card;
        string Fact(string key, string fallback) => studio.Facts.TryGetValue(key, out var t) ? t.Ja : fallback;
        return card with
        {
            KeyName = studio.Romaji?.Ja ?? card.KeyName,
            FullName = studio.Name?.Ja ?? card.FullName,
            Reading = studio.Reading?.Ja ?? card.Reading,
            Nickname = studio.Nickname?.Ja ?? card.Nickname,
            Age = Fact("age", card.Age),
            Birthday = Fact("birthday", card.Birthday),
            Height = Fact("height", card.Height),
            BloodType = Fact("bloodType", card.BloodType),
            Hobby = Fact("hobby", card.Hobby),
            Favorites = Fact("favorites", card.Favorites),
            MessageLines = studio.Facts.TryGetValue("message", out var msg) ? msg.Ja.Split('\n') : card.MessageLines,
        };
    }
}
