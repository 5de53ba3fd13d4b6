namespace Porami.ContentBuilder.Art;

/// <summary>The facts a profile card shows, in the words it shows them.</summary>
public sealed record ProfileCard(
    string GroupId, string KeyName, string FullName, string Reading, string Nickname, string Age, string Birthday,
    string Height, string BloodType, string Hobby, string Favorites, IReadOnlyList<string> MessageLines);
