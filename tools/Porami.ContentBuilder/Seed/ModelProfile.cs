using System.Globalization;

namespace Porami.ContentBuilder.Seed;

/// <summary>A model's profile: what her profile image shows and what her quiz asks about.</summary>
public sealed record ModelProfile(
    string GroupId,
    string KeyName,
    string FullName,
    string Reading,
    string Nickname,
    int Age,
    string Birthday,
    int Height,
    string BloodType,
    string Hobby,
    string Favorites,
    string Message,
    IReadOnlyList<QuizEntry> Quiz)
{
    /// <summary>Position in the model list, 0 for A.</summary>
    public int ListIndex { get; init; }

    /// <summary>The number in her image names: 1000 for A up to 12000 for L.</summary>
    public int ImageNumber => 1000 * (ListIndex + 1);

    public string AgeText => Age.ToString(CultureInfo.InvariantCulture) + "歳";
    public string HeightText => Height.ToString(CultureInfo.InvariantCulture) + "cm";
    public string BloodTypeText => BloodType + "型";

    /// <summary>The message's lines (the source writes a line break as "\n").</summary>
    public IReadOnlyList<string> MessageLines => Message.Split('\n');
}
