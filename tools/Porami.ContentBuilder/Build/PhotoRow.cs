namespace Porami.ContentBuilder.Build;

/// <summary>One row of photoTable, as far as the artwork cares.</summary>
public sealed record PhotoRow(string PhotoName, string GroupId, string GroupType, string Type, string SmallPhoto)
{
    /// <summary>"n" or "s", the variant letter of the image names.</summary>
    public string Variant => GroupType == "special" ? "s" : "n";

    public string Bundle => PhotoCatalog.BundleOf(Type);

    /// <summary>Circle photos keep their transparent corners; everything else is a photo.</summary>
    public string Extension => Type == "circle" ? ".png" : ".jpg";
}
