/*
 * Walks the pictures of a manifest and judges each one by the role it will play. Each goes through
 * two steps: the file's header is tested for format and size, then the pixels are decoded and the
 * upright shape is compared with the place it must fill. Findings go into the shared
 * StudioProblems and nothing is thrown for a bad picture, so one run covers them all. Nothing
 * decoded is kept; each bitmap is disposed before the next picture is read.
 */
using Porami.ContentBuilder.Art;
using Porami.ContentBuilder.Build;
using SkiaSharp;

namespace Porami.ContentBuilder.Studio;

/// <summary>
/// Reads every picture the manifest names, whole, before anything is built: an unreadable or damaged file is
/// an error, a shape the fitting must crop hard, a picture it must enlarge, or a candidate without
/// transparency is a warning saying what the build does with it.
/// </summary>
public static class StudioImageCheck
{
    /// <summary>The largest picture decoded (pixels); a bigger one would take gigabytes to read.</summary>
    public const long MaxPixels = 100_000_000;

    /// <summary>A shape within this ratio of its place's is cropped without a word.</summary>
    public const float ShapeTolerance = 1.12f;

    /// <summary>The profile card's portrait frame, which the profile photo fills.</summary>
    public static readonly SKSizeI ProfileFrame = new(580, 540);

    /// <summary>
    /// Decides which target size and which transparency rule Shape applies to a picture.
    /// </summary>
    enum Role { Photo, Circle, Thumbnail, Profile, TapArea }

    public static void Check(StudioManifest m, StudioProblems problems)
    {
        foreach (var model in m.Models)
        {
            foreach (var p in model.Photos)
            {
                Check(p.Picture, p.Row.Type == "circle" ? Role.Circle : Role.Photo, p.Row.PhotoName, problems);
                if (p.Thumbnail != null) Check(p.Thumbnail, Role.Thumbnail, p.Row.SmallPhoto, problems);
            }
            if (model.ProfilePhoto != null) Check(model.ProfilePhoto, Role.Profile, ProfileImageName(model.GroupId), problems);
        }
        // The tap area is fitted whole rather than cropped, so it has its own role; the other
        // fixed image fills the portrait frame like a photo.
        foreach (var i in m.Images) Check(i.Picture, i.Name == "d_0001" ? Role.TapArea : Role.Photo, i.Name, problems);
    }

    public static string ProfileImageName(string groupId) => PhotoCatalog.ProfileName(ImageNumber(groupId));

    /// <summary>The number of a model's images: 1000 for A up to 12000 for L.</summary>
    public static int ImageNumber(string groupId) => 1000 * (Array.IndexOf(PhotoCatalog.FemaleGroups, groupId) + 1);

    static void Check(StudioPicture pic, Role role, string about, StudioProblems problems)
    {
        string f = pic.Label;
        // Opening the codec reads the header without decoding the pixels, so the format and size
        // limits below apply before memory for the whole picture is needed. Keep these tests ahead
        // of DecodeUpright.
        using var codec = SKCodec.Create(pic.File);
        if (codec == null) { problems.Error($"{f}: not a picture this builder can read (damaged, or not a JPEG or PNG)", about); return; }
        if (codec.EncodedFormat is not (SKEncodedImageFormat.Jpeg or SKEncodedImageFormat.Png))
        {
            problems.Error($"{f}: is {codec.EncodedFormat}, not JPEG or PNG", about);
            return;
        }
        var info = codec.Info;
        if (info.Width < 16 || info.Height < 16) { problems.Error($"{f}: only {info.Width} x {info.Height} pixels", about); return; }
        // The cast makes the product a long: 50,000 x 50,000 is 2.5 billion, which would overflow
        // an int and could slip under the limit.
        if ((long)info.Width * info.Height > MaxPixels) { problems.Error($"{f}: {info.Width} x {info.Height} is too large to decode safely (over 100 million pixels)", about); return; }
        SKBitmap bmp;
        // Decoding everything finds files whose header is good but whose data is cut short. It
        // also turns the picture upright, so Shape sees width and height as they will be drawn,
        // not as the camera stored them.
        try { bmp = PhotoFitter.DecodeUpright(pic.File); }
        catch (InvalidDataException ex)
        {
            // The full path inside the exception's text becomes "it", since the message already
            // opens with the picture's label.
            problems.Error($"{f}: damaged: {ex.Message.Replace(pic.File, "it")}", about);
            return;
        }
        using (bmp) Shape(bmp, role, f, about, problems);
    }

    static void Shape(SKBitmap bmp, Role role, string f, string about, StudioProblems problems)
    {
        int w = bmp.Width, h = bmp.Height;
        string size = $"{w} x {h}";
        switch (role)
        {
            case Role.Photo:
                Fill(w, h, PhotoFitter.Width, PhotoFitter.Height, "the 9:16 portrait frame", f, about, problems);
                break;
            case Role.Profile:
                Fill(w, h, ProfileFrame.Width, ProfileFrame.Height, "the profile card's portrait frame (580 x 540)", f, about, problems);
                break;
            case Role.Thumbnail:
                Fill(w, h, PhotoComposer.ThumbSize, PhotoComposer.ThumbSize, "a square thumbnail", f, about, problems);
                break;
            // At most one warning comes out for a candidate: the lack of transparency decides how
            // it is framed, so its shape and size are looked at only when it has some.
            case Role.Circle:
                if (!PhotoFitter.HasTransparency(bmp))
                    problems.Warning($"{f}: has no transparency: cut round around its focus point and framed like the drawn candidates", about);
                else if (Far(w, h, 1))
                    problems.Warning($"{f}: {size} has transparency but is not square: fitted whole into the {PhotoComposer.CircleSize} x {PhotoComposer.CircleSize} candidate", about);
                else if (Math.Min(w, h) < PhotoComposer.CircleSize)
                    problems.Warning($"{f}: {size} is smaller than the {PhotoComposer.CircleSize} x {PhotoComposer.CircleSize} candidate: enlarged, it will look soft", about);
                break;
            case Role.TapArea:
                if (!PhotoFitter.HasTransparency(bmp))
                    problems.Warning($"{f}: has no transparency: the tap area will be drawn as a square over her photo", about);
                break;
        }
    }

    /// <summary>Warns when a crop-to-fill cuts much away or must enlarge.</summary>
    static void Fill(int w, int h, int pw, int ph, string place, string f, string about, StudioProblems problems)
    {
        // A 1920 x 1080 picture for the 720 x 1280 frame: the aspect is 0.5625, so the crop is
        // 607.5 x 1080. The picture's own ratio is about 3.2 times the frame's, which brings the
        // first warning, and 1280 / 1080 is about 1.19, which brings the second.
        float aspect = (float)pw / ph;
        // The focus point moves the crop but does not change its size, so the middle serves for
        // measuring here.
        var crop = PhotoFitter.Crop(w, h, aspect, 0.5f, 0.5f);
        if (Far(w, h, aspect))
            problems.Warning($"{f}: {w} x {h} is {ShapeName(w, h)}, far from {place}: cropped to {crop.Width:0} x {crop.Height:0} around its focus point", about);
        // Crop and place have the same aspect, so comparing heights is enough. Up to 5 percent of
        // enlargement passes without a warning.
        float enlarge = ph / crop.Height;
        if (enlarge > 1.05f)
            problems.Warning($"{f}: the part that fills {place} is {crop.Width:0} x {crop.Height:0}, smaller than {pw} x {ph}: enlarged {enlarge:0.0} times, it will look soft", about);
    }

    static bool Far(int w, int h, float aspect)
    {
        // Divides one ratio by the other, so 1 means the same shape. With a tolerance of 1.12 the
        // accepted range is about 0.89 to 1.12, equally strict on too wide and too tall.
        float r = (float)w / h / aspect;
        return r > ShapeTolerance || r < 1 / ShapeTolerance;
    }

    /// <summary>
    /// Sides within 5 percent of each other count as square: 1040 x 1000 is "square", 1060 x 1000
    /// is "landscape".
    /// </summary>
    static string ShapeName(int w, int h) =>
        w > h * 1.05f ? "landscape" : h > w * 1.05f ? "portrait" : "square";
}
