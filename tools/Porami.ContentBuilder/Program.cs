using Porami.ContentBuilder.Art;
using SkiaSharp;

namespace Porami.ContentBuilder;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 3 && args[0] == "--preview")
        {
            Directory.CreateDirectory(args[2]);
            foreach (var variant in new[] { "n", "s" })
            {
                var look = Looks.For(args[1], variant);
                foreach (var t in PhotoComposer.PhotoTypes)
                {
                    using var bmp = PhotoComposer.Render(look, t);
                    using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
                    File.WriteAllBytes(Path.Combine(args[2], look.Name(t) + ".png"), data.ToArray());
                }
            }
            return 0;
        }
        return 0;
    }
}
