namespace Porami.Engine.Content;

/// <summary>Why a bundle could not be stored in the download cache.</summary>
public enum BundleStoreTrouble
{
    None,
    /// <summary>The disk had no room for it.</summary>
    DiskFull,
    /// <summary>The cache folder refused the file (a read-only disk, no permission).</summary>
    NotWritable,
}
