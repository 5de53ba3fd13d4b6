/*
 * Generates an endless, repeatable stream of statistics hits for the benchmarks that fill a store.
 * Each pass of the loop in Hits is one visit by a random device: a title hit, then either a look
 * at the collection or a game of four turns. The local function H stamps every hit and moves the
 * visit's clock on, so the order of its calls is the order of the times within a visit.
 */
using System.Globalization;
using Porami.ContentServer.Stats;

namespace Porami.Bench;

/// <summary>Hits shaped like real play: title, game start, four turn-arounds with clears, misses and quiz answers, sometimes the collection.</summary>
static class SyntheticPlays
{
    static readonly string[] Models = ["Osmira", "Vesuki", "Pamiro", "Dakune", "Fenori", "Gorumi", "Hirebo", "Jusane", "Rizome", "Lumeta", "Mazuro", "Nebita"];
    static readonly string[] Men = ["Kazuto", "Ryoma"];
    /// <summary>
    /// Picked by device number modulo five, so a device keeps its language, size and platform
    /// across visits.
    /// </summary>
    static readonly (string Language, string Size, string Platform)[] Devices =
        [("Japanese", "1080x1920", "Android"), ("Japanese", "750x1334", "iOS"), ("English", "540x960", "Linux"), ("Japanese", "1170x2532", "iOS"), ("ChineseSimplified", "720x1280", "Android")];

    /// <summary>
    /// Never ends by itself, so callers must bound it with Take. Visits start at random times, so
    /// the stream as a whole is not in time order.
    /// </summary>
    public static IEnumerable<Hit> Hits(DateOnly today, int days, int devices, int seed)
    {
        var random = new Random(seed);
        var start = new DateTimeOffset(today.AddDays(1 - days).ToDateTime(TimeOnly.MinValue), TimeSpan.Zero);
        // Keeps the last hour free of starts: the longest visit has 15 hits at most 27 s apart,
        // under 7 minutes, so none runs past today.
        double span = days * 86_400_000.0 - 3_600_000;
        while (true)
        {
            int device = random.Next(devices);
            var kind = Devices[device % Devices.Length];
            var time = start.AddMilliseconds(random.NextDouble() * span);
            string id = "dev-" + device.ToString("x6", CultureInfo.InvariantCulture);
            Hit H(string screen) { time = time.AddSeconds(8 + random.Next(20)); return new Hit(time, screen, id, kind.Language, kind.Size, kind.Platform, "1.0.0"); }
            yield return H("Title");
            if (random.Next(5) == 0)
            {
                yield return H("CollectionList");
                string m = Models[random.Next(Models.Length)];
                yield return H("Collection_" + m);
                yield return H(m + ":A_n_return");
                if (random.Next(3) == 0) yield return H(m + ":Profile");
                continue;
            }
            yield return H("GameStart");
            for (int turn = 0; turn < 4; turn++)
            {
                bool man = random.Next(5) == 0;
                string model = man ? Men[random.Next(2)] : Models[random.Next(Models.Length)];
                yield return H("Game_" + model);
                // Goes on to the next turn, whereas the continue in the collection branch ends the
                // whole visit.
                if (random.Next(4) == 0) { yield return H("Return_Mistake"); continue; }
                if (man) { yield return H("MistakeWindow"); continue; }
                yield return H(random.Next(2) == 0 ? "Return_Clear" : "ClearFadeWindow");
                int question = 1 + random.Next(15);
                // Later questions are answered better: 43 % right for question 1, 85 % for
                // question 15.
                bool right = random.Next(100) < 40 + question * 3;
                yield return H($"Name:{model}_Quiz:{question}_{(right ? "Correct" : "Wrong")}");
            }
            yield return H("GameComplete");
        }
    }
}
