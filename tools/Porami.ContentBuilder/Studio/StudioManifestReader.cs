/*
 * Walks the manifest's JSON from the top down: Top reads the models and images, Model reads one
 * group's texts, quiz and photos, and small helpers read single texts and pictures. A helper that
 * meets a bad value records an error in the shared StudioProblems and returns null, and its caller
 * leaves that piece out and carries on. The result can therefore be incomplete whenever errors
 * were recorded, and a caller must check for them before using it. Each helper is passed the place
 * it reads as a path such as "models.A.quiz[2]", which opens its messages.
 */
using System.Globalization;
using System.Text.Json;
using Porami.ContentBuilder.Build;

namespace Porami.ContentBuilder.Studio;

/// <summary>
/// Reads manifest.json into a <see cref="StudioManifest"/>, noting every problem instead of stopping at the
/// first: unknown keys, wrong kinds of value, duplicate entries, files missing or outside the folder, quiz
/// rows without their right answer. The pictures themselves are checked afterwards (<see cref="StudioImageCheck"/>).
/// </summary>
public sealed class StudioManifestReader
{
    /// <summary>
    /// Hides System.IO.File inside this class, which is why FileAt spells that name out. It is also
    /// the place text of the top level, which Keys compares against.
    /// </summary>
    const string File = StudioManifest.FileName;

    /// <summary>
    /// Must be a full path, as both callers pass it: FileAt compares resolved paths with it by
    /// prefix.
    /// </summary>
    readonly string root;
    readonly StudioProblems problems;

    StudioManifestReader(string root, StudioProblems problems)
    {
        this.root = root;
        this.problems = problems;
    }

    /// <summary>
    /// Returns null only when the text is not JSON or its top level is not an object, in both cases
    /// with an error recorded. Otherwise a manifest comes back even if parts of it were refused,
    /// which lets StudioManifest.Load run its further checks and list those problems too.
    /// </summary>
    public static StudioManifest? Read(string root, string json, StudioProblems problems)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            // JsonException counts lines from zero, so one is added to match what an editor shows.
            problems.Error($"{File}: not valid JSON (line {ex.LineNumber + 1}): {ex.Message}");
            return null;
        }
        // The document can be disposed as soon as Top returns, because the models and images hold
        // strings and numbers read out of it, not JsonElements.
        using (doc) return new StudioManifestReader(root, problems).Top(doc.RootElement);
    }

    StudioManifest? Top(JsonElement top)
    {
        if (top.ValueKind != JsonValueKind.Object)
        {
            problems.Error($"{File}: the top level must be an object with a \"models\" object");
            return null;
        }
        Keys(top, File, "models", "images", "generateMissing");
        // This key gets its own explanation here, and Keys passes over it at the top level so that
        // it is not reported a second time as unknown.
        if (top.TryGetProperty("photos", out _))
            problems.Error($"{File}: \"photos\" is the old layout; photos now go under each model (\"models\": {{ \"A\": {{ \"photos\": ... }} }}, see docs/studio.md)");
        bool generateMissing = false;
        if (top.TryGetProperty("generateMissing", out var gm))
        {
            if (gm.ValueKind is JsonValueKind.True or JsonValueKind.False) generateMissing = gm.GetBoolean();
            else problems.Error($"{File}: generateMissing must be true or false");
        }
        var models = new List<StudioModel>();
        // The object is required even when only images are given; an empty "models": {} is
        // accepted then.
        if (!top.TryGetProperty("models", out var ms) || ms.ValueKind != JsonValueKind.Object)
            problems.Error($"{File}: \"models\" must be an object with one entry per model (\"A\" … \"L\", \"MA\", \"MB\")");
        else
        {
            foreach (var m in Distinct(ms, File + ": models"))
            {
                string at = $"{File}: models.{m.Name}";
                if (!PhotoCatalog.FemaleGroups.Contains(m.Name) && !PhotoCatalog.MaleGroups.Contains(m.Name))
                {
                    problems.Error($"{at}: \"{m.Name}\" is none of A … L, MA, MB");
                    continue;
                }
                var model = Model(m.Name, m.Value, at);
                if (model != null) models.Add(model);
            }
        }
        var images = new List<StudioImage>();
        if (top.TryGetProperty("images", out var imgs))
        {
            if (imgs.ValueKind != JsonValueKind.Object) problems.Error($"{File}: \"images\" must be an object: {{ \"c_0001\": \"stage.jpg\" }}");
            else
                foreach (var p in Distinct(imgs, File + ": images"))
                {
                    string at = $"{File}: images.{p.Name}";
                    if (p.Name is not ("c_0001" or "d_0001"))
                    {
                        problems.Error($"{at}: \"{p.Name}\" is neither c_0001 (the selection stage) nor d_0001 (the tap area); profile pictures go under their model as \"profilePhoto\"");
                        continue;
                    }
                    var pic = Picture(p.Value, at, allowThumbnail: false, out _);
                    if (pic != null) images.Add(new StudioImage(p.Name, pic));
                }
        }
        // Asked only when nothing else went wrong, because refused entries also leave the lists
        // empty and the message would then mislead. With generateMissing an otherwise empty
        // manifest is allowed, as the drawn content fills it.
        if (models.Count == 0 && images.Count == 0 && !problems.HasErrors && !generateMissing)
            problems.Error($"{File}: gives no model and no image");
        return new StudioManifest { Root = root, Models = models, Images = images, GenerateMissing = generateMissing };
    }

    /// <summary>
    /// Only a value that is not an object loses the whole model. A fault in one of its texts,
    /// questions or photos drops just that piece, so the rest is still checked in the same run.
    /// </summary>
    StudioModel? Model(string group, JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            problems.Error($"{at}: must be an object (name, reading, romaji, nickname, profile, profilePhoto, quiz, photos)");
            return null;
        }
        bool male = PhotoCatalog.MaleGroups.Contains(group);
        // A male group may give photos and nothing else; a name or profile there is reported as an
        // unknown key.
        if (male) Keys(e, at, "photos");
        else Keys(e, at, "name", "reading", "romaji", "nickname", "profile", "profilePhoto", "quiz", "photos");
        var facts = new Dictionary<string, StudioText>();
        if (e.TryGetProperty("profile", out var prof))
        {
            if (prof.ValueKind != JsonValueKind.Object) problems.Error($"{at}.profile: must be an object ({string.Join(", ", StudioModel.FactKeys)})");
            else
            {
                Keys(prof, at + ".profile", StudioModel.FactKeys);
                // Going through the known keys rather than the object's own leaves unknown ones to
                // Keys above. A fact that is absent or refused has no entry in the dictionary.
                foreach (var key in StudioModel.FactKeys)
                    if (prof.TryGetProperty(key, out var v))
                    {
                        var fact = Fact(key, v, $"{at}.profile.{key}");
                        if (fact != null) facts[key] = fact;
                    }
            }
        }
        StudioPicture? profilePhoto = null;
        if (e.TryGetProperty("profilePhoto", out var pp)) profilePhoto = Picture(pp, at + ".profilePhoto", allowThumbnail: false, out _);
        return new StudioModel
        {
            GroupId = group,
            Name = OptionalText(e, "name", at),
            Reading = OptionalText(e, "reading", at),
            Romaji = OptionalText(e, "romaji", at),
            Nickname = OptionalText(e, "nickname", at),
            Facts = facts,
            Quiz = e.TryGetProperty("quiz", out var q) ? Quiz(q, at + ".quiz") : Array.Empty<StudioQuiz>(),
            ProfilePhoto = profilePhoto,
            Photos = e.TryGetProperty("photos", out var ph) ? Photos(group, male, ph, at + ".photos") : Array.Empty<StudioPhoto>(),
        };
    }

    /// <summary>A fact as the card shows it: numbers for age and height get their unit, a bare blood group its "型".</summary>
    StudioText? Fact(string key, JsonElement v, string at)
    {
        // The number 24 for age becomes "24歳" and 162 for height "162cm". Zero, negatives and
        // 162.5 are errors. A height or age written as text skips this branch and stays as given,
        // without a unit added.
        if (v.ValueKind == JsonValueKind.Number && key is "age" or "height")
        {
            if (!v.TryGetInt32(out int n) || n <= 0) { problems.Error($"{at}: must be a positive whole number or a text"); return null; }
            return StudioText.Japanese(n.ToString(CultureInfo.InvariantCulture) + (key == "age" ? "歳" : "cm"));
        }
        var text = Text(v, at);
        if (text == null) return null;
        // "AB" becomes "AB型"; a text that already reads "AB型", or anything else, is left alone.
        if (key == "bloodType") return text.Map(t => t is "A" or "B" or "O" or "AB" ? t + "型" : t);
        // The message keeps bare line feeds, whereas quiz answers are turned to "\r\n" in QuizRow.
        if (key == "message") return text.Map(t => t.Replace("\r\n", "\n"));
        return text;
    }

    IReadOnlyList<StudioQuiz> Quiz(JsonElement e, string at)
    {
        var rows = new List<StudioQuiz>();
        if (e.ValueKind != JsonValueKind.Array) { problems.Error($"{at}: must be an array of {{ \"question\", \"answers\", \"right\" }}"); return rows; }
        int i = 0;
        // Maps each accepted question's Japanese text to its index in the array, so that a repeat
        // can name the row that asked it first.
        var questions = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var r in e.EnumerateArray())
        {
            string here = $"{at}[{i}]";
            var row = QuizRow(r, here);
            if (row != null)
            {
                if (questions.TryGetValue(row.Question.Ja, out int first)) problems.Error($"{here}: the question \"{row.Question.Ja}\" is already asked by {at}[{first}]");
                else { questions[row.Question.Ja] = i; rows.Add(row); }
            }
            // Counts refused rows as well, so the index in a message is the position in the
            // manifest, not in the returned list.
            i++;
        }
        return rows;
    }

    StudioQuiz? QuizRow(JsonElement r, string at)
    {
        if (r.ValueKind != JsonValueKind.Object) { problems.Error($"{at}: must be an object {{ \"question\", \"answers\", \"right\" }}"); return null; }
        Keys(r, at, "question", "answers", "right");
        // The error count is taken before the row is read and compared afterwards. This also
        // catches faults that leave the values non-null, such as an unknown key or two equal
        // answers.
        int before = problems.All.Count(p => p.IsError);
        var question = RequiredText(r, "question", at);
        var answers = new List<StudioText>();
        if (!r.TryGetProperty("answers", out var a) || a.ValueKind != JsonValueKind.Array || a.GetArrayLength() != 3)
            problems.Error($"{at}: \"answers\" must be an array of exactly three answers");
        else
        {
            int k = 0;
            foreach (var x in a.EnumerateArray())
            {
                // The index goes up even when an answer is refused, so the next message still
                // names the right element.
                var t = Text(x, $"{at}.answers[{k++}]");
                // Going to "\n" first and then to "\r\n" gives one form for both kinds of line
                // break; replacing "\n" directly would turn "\r\n" into "\r\r\n".
                if (t != null) answers.Add(t.Map(s => s.Replace("\r\n", "\n").Replace("\n", "\r\n")));
            }
            // Compared by the Japanese text, and only when all three could be read. Two equal
            // answers would make it unclear which one "right" means.
            if (answers.Count == 3 && answers.Select(x => x.Ja).Distinct(StringComparer.Ordinal).Count() < 3)
                problems.Error($"{at}: two of the answers are the same");
        }
        StudioText? right = null;
        // Must change line breaks exactly as the answers do, or a right answer of two lines would
        // not match its own entry below.
        if (!r.TryGetProperty("right", out var rt)) problems.Error($"{at}: has no right answer (\"right\": the text of the right one)");
        else right = Text(rt, at + ".right")?.Map(s => s.Replace("\r\n", "\n").Replace("\n", "\r\n"));
        if (problems.All.Count(p => p.IsError) > before || question == null || right == null || answers.Count != 3) return null;
        // With the answers 赤, 青, 白 and right 青, the index is 1; the row then holds 青 as the right
        // answer and 赤 and 白, in that order, as the wrong ones.
        int index = answers.FindIndex(x => x.Ja == right.Ja);
        if (index < 0)
        {
            // Real line breaks are shown as a written "\n" so that the problem stays on one line
            // of the list.
            problems.Error($"{at}: the right answer \"{right.Ja.Replace("\r\n", "\\n")}\" is none of the three answers");
            return null;
        }
        // Leaves exactly two, since there are three answers and one index is taken out.
        var wrong = answers.Where((_, n) => n != index).ToList();
        return new StudioQuiz(question, answers[index], wrong[0], wrong[1]);
    }

    IReadOnlyList<StudioPhoto> Photos(string group, bool male, JsonElement e, string at)
    {
        var photos = new List<StudioPhoto>();
        if (e.ValueKind != JsonValueKind.Object) { problems.Error($"{at}: must be an object {{ \"normal\": {{ \"back\": \"file.jpg\", … }}, \"special\": … }}"); return photos; }
        // Reports a variant that does not belong, including "normal" for a male group. The two
        // tests at the head of the loop then skip it without a second message.
        Keys(e, at, male ? new[] { "special" } : new[] { "normal", "special" });
        foreach (var variant in Distinct(e, at))
        {
            if (variant.Name is not ("normal" or "special")) continue;
            if (male && variant.Name == "normal") continue;
            string vat = $"{at}.{variant.Name}";
            if (variant.Value.ValueKind != JsonValueKind.Object) { problems.Error($"{vat}: must be an object of photo type to file"); continue; }
            var types = male ? PhotoCatalog.MaleTypes : PhotoCatalog.PhotoTypes;
            foreach (var t in Distinct(variant.Value, vat))
            {
                if (!types.Contains(t.Name))
                {
                    // A type that exists for the other models but not for male groups gets a
                    // message of its own, so it does not look like a misspelling.
                    problems.Error(male && PhotoCatalog.PhotoTypes.Contains(t.Name)
                        ? $"{vat}.{t.Name}: the male groups have no \"{t.Name}\" photo (only {string.Join(", ", types)})"
                        : $"{vat}.{t.Name}: \"{t.Name}\" is none of {string.Join(", ", types)}");
                    continue;
                }
                var pic = Picture(t.Value, $"{vat}.{t.Name}", allowThumbnail: true, out var thumb);
                // The row comes from the catalog by group, variant and type, so the photo's names
                // and bundle follow from its place in the manifest and not from its file name. A
                // thumbnail is dropped along with a refused picture.
                if (pic != null) photos.Add(new StudioPhoto(PhotoCatalog.Row(group, variant.Name, t.Name), pic, thumb));
            }
        }
        return photos;
    }

    /// <summary>A picture: a file name, or { "file", "focus": [x, y], "thumbnail" }.</summary>
    StudioPicture? Picture(JsonElement e, string at, bool allowThumbnail, out StudioPicture? thumbnail)
    {
        thumbnail = null;
        // The short form gives only a file, so no focus is set here and the thumbnail stays null.
        if (e.ValueKind == JsonValueKind.String) return FileAt(e, at);
        if (e.ValueKind != JsonValueKind.Object)
        {
            problems.Error($"{at}: must be a file name or {{ \"file\", \"focus\"{(allowThumbnail ? ", \"thumbnail\"" : "")} }}");
            return null;
        }
        if (allowThumbnail) Keys(e, at, "file", "focus", "thumbnail");
        else Keys(e, at, "file", "focus");
        // The middle of the picture stands when no focus is given. It also stands after a
        // malformed one, so that the file itself is still checked.
        float fx = 0.5f, fy = 0.5f;
        if (e.TryGetProperty("focus", out var f))
        {
            // These tests must come first: f[0] and f[1] need an array of two, and GetDouble
            // throws on anything but a number.
            if (f.ValueKind != JsonValueKind.Array || f.GetArrayLength() != 2 || f.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number))
                problems.Error($"{at}.focus: must be [x, y], fractions of the picture's width and height (0.5, 0.5 is its middle)");
            else
            {
                fx = (float)f[0].GetDouble();
                fy = (float)f[1].GetDouble();
                if (fx is < 0 or > 1 || fy is < 0 or > 1) problems.Error($"{at}.focus: [{fx}, {fy}] lies outside the picture (each between 0 and 1)");
            }
        }
        // Read before "file" is looked at, so a bad thumbnail is reported even when the file is
        // missing too.
        if (allowThumbnail && e.TryGetProperty("thumbnail", out var th))
            thumbnail = th.ValueKind == JsonValueKind.String ? FileAt(th, at + ".thumbnail") : Report<StudioPicture>($"{at}.thumbnail: must be a file name");
        if (!e.TryGetProperty("file", out var file)) { problems.Error($"{at}: \"file\" is missing"); return null; }
        var pic = FileAt(file, at + ".file");
        return pic == null ? null : pic with { FocusX = fx, FocusY = fy };
    }

    /// <summary>A file named relative to the studio folder; it must exist and stay inside the folder.</summary>
    StudioPicture? FileAt(JsonElement v, string at)
    {
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString())) return Report<StudioPicture>($"{at}: must be a file name");
        string rel = v.GetString()!;
        if (Path.IsPathRooted(rel)) return Report<StudioPicture>($"{at}: \"{rel}\" must be relative to the studio folder");
        // Resolves any ".." before the comparison below, so "a/../../x.jpg" is judged by where it
        // ends up.
        string full = Path.GetFullPath(Path.Combine(root, rel));
        // The root is compared with one separator at its end. Without it, a root of /data/studio
        // would also match /data/studio2/x.jpg; trimming first avoids a doubled separator when the
        // root already ends in one.
        if (!full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return Report<StudioPicture>($"{at}: \"{rel}\" points outside the studio folder");
        if (!System.IO.File.Exists(full)) return Report<StudioPicture>($"{at}: \"{rel}\" does not exist");
        // Carries both the resolved path, used for opening the file, and the name as the manifest
        // wrote it.
        return new StudioPicture(full, rel);
    }

    /// <summary>
    /// An absent key gives null without an error, but a key that is present with an empty text is
    /// an error from Text.
    /// </summary>
    StudioText? OptionalText(JsonElement e, string key, string at) => e.TryGetProperty(key, out var v) ? Text(v, $"{at}.{key}") : null;

    StudioText? RequiredText(JsonElement e, string key, string at)
    {
        if (e.TryGetProperty(key, out var v)) return Text(v, $"{at}.{key}");
        problems.Error($"{at}: \"{key}\" is missing");
        return null;
    }

    /// <summary>A text: a string (Japanese), or { "ja": "...", "en": "..." } with at least the Japanese.</summary>
    StudioText? Text(JsonElement v, string at)
    {
        if (v.ValueKind == JsonValueKind.String)
            return string.IsNullOrWhiteSpace(v.GetString()) ? Report<StudioText>($"{at}: is empty") : StudioText.Japanese(v.GetString()!.Trim());
        if (v.ValueKind != JsonValueKind.Object) return Report<StudioText>($"{at}: must be a text or {{ \"ja\": \"…\", \"en\": \"…\" }}");
        Keys(v, at, StudioText.Languages);
        var by = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in Distinct(v, at))
        {
            // Other languages were already reported by Keys, so they are only skipped here.
            if (!StudioText.Languages.Contains(p.Name)) continue;
            // An empty translation is an error, not the same as leaving it out; leave the "en" key
            // away to have none.
            if (p.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(p.Value.GetString())) problems.Error($"{at}.{p.Name}: must be a non-empty text");
            else by[p.Name] = p.Value.GetString()!.Trim();
        }
        // Required because questions and answers are compared by their Japanese text.
        if (!by.ContainsKey("ja")) return Report<StudioText>($"{at}: has no Japanese text (\"ja\")");
        return new StudioText(by);
    }

    /// <summary>
    /// Lets a caller record an error and return null in one expression; the type argument only
    /// gives that null its type.
    /// </summary>
    T? Report<T>(string message) where T : class
    {
        problems.Error(message);
        return null;
    }

    /// <summary>
    /// Notes each unknown key and then lets the caller go on with the ones it knows. Nested places
    /// always have a longer path than the bare file name, so "photos" is passed over at the top
    /// level alone.
    /// </summary>
    void Keys(JsonElement e, string at, params string[] known)
    {
        foreach (var p in e.EnumerateObject())
            if (!known.Contains(p.Name) && !(at == File && p.Name == "photos"))
                problems.Error($"{at}: unknown key \"{p.Name}\" (expected {string.Join(", ", known)})");
    }

    /// <summary>The properties of an object, a name given twice reported and taken once.</summary>
    IEnumerable<JsonProperty> Distinct(JsonElement e, string at)
    {
        // Runs lazily: a repeat is reported only when the caller's loop reaches it, so loops over
        // this should run to the end. The first of two equal names is the one used, and names
        // differing in case count as different.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (seen.Add(p.Name)) yield return p;
            else problems.Error($"{at}: \"{p.Name}\" is given twice");
        }
    }
}
