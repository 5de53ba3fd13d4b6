using Porami.Engine.Hosting;
using Porami.Engine.Platform;
using Porami.Game.Boot;
using Porami.Game.Collection;
using Porami.Game.Common;
using Porami.Game.State;
using Porami.Game.Turnaround;

namespace Porami;

/// <summary>
/// The studio's preview as the game itself draws it: the game runs without a window on a data folder of its
/// own (fake clock, scripted input, every screenshot drawn by the engine's software renderer at the layout's
/// 640 x 1136) and plays each of the studio's models through her turn-around, clear and quiz, then opens her
/// model page, her photo in the viewer and her profile. The frames of each model go into one contact sheet
/// with the builder's warnings beside the screens they concern.
/// </summary>
public static class StudioPreviewMode
{
    /// <summary>The file in the studio build folder that lists the studio's models, one group id a line.</summary>
    public const string ModelsFile = "models.txt";

    /// <summary>The builder's warnings: what each concerns, a tab, the message.</summary>
    public const string WarningsFile = "warnings.tsv";

    public static string PreviewDir(string studioBuildDir) => Path.Combine(studioBuildDir, "preview");

    public static string ScratchDataDir() => Path.Combine(Path.GetTempPath(), "porami-preview-" + Guid.NewGuid().ToString("N")[..12]);

    /// <summary>Writes studioBuildDir/preview/GROUP_n.png for every model the studio gives.</summary>
    /// <returns>0 when every model's screens were drawn, 1 when some could not be (the sheet then says which), 2 on bad input.</returns>
    public static int Run(GameOptions options, string studioBuildDir, Task? serverReady)
    {
        string modelsFile = Path.Combine(studioBuildDir, ModelsFile);
        if (!File.Exists(modelsFile))
        {
            Console.Error.WriteLine($"porami: {modelsFile} is missing: build the content from a studio folder first (./play --studio DIR)");
            return 2;
        }
        var groups = File.ReadAllLines(modelsFile).Select(l => l.Trim()).Where(l => l.Length > 0).ToList();
        var models = ScrollController.Models.Where(m => groups.Contains(m.GroupId)).ToList();
        var warnings = PreviewSheet.ReadWarnings(Path.Combine(studioBuildDir, WarningsFile));
        string outDir = PreviewDir(studioBuildDir);
        if (Directory.Exists(outDir)) Directory.Delete(outDir, recursive: true);
        Directory.CreateDirectory(outDir);

        string dataDir = options.DataDir ?? ScratchDataDir();
        int failed = 0;
        try
        {
            options.DataDir = dataDir;
            options.Seed ??= 1;
            options.LaunchBrowser = false;
            using var game = GameBoot.Create(options);
            var engine = game.Engine;
            var host = new HeadlessHost(engine, 1f / 30f, (int)GameArea.LayoutWidth, (int)GameArea.LayoutHeight);
            serverReady?.Wait(TimeSpan.FromSeconds(60));
            game.Cache.Start().Wait(TimeSpan.FromSeconds(60));
            // The turn-around as a returning player sees it: the tutorial has been read.
            engine.Prefs.SetInt(ReturnTutorial.PREF_KEY, 1);
            engine.LoadSceneNow(ConstValue.APP_START);
            foreach (var model in models)
            {
                string frames = Path.Combine(outDir, model.GroupId + "_n");
                Directory.CreateDirectory(frames);
                string? trouble = Play(host, model, frames);
                string nickname = SingleInstance.Live(SQLManager.instance) is { IsOpen: true } sql ? sql.ClNickNameSQL(model.GroupId, "normal") : "";
                if (trouble != null)
                {
                    failed++;
                    Log.Error($"studio preview: {model.GroupId}: {trouble}");
                }
                string sheet = Path.Combine(outDir, model.GroupId + "_n.png");
                PreviewSheet.Write(sheet, frames, model, nickname, warnings, trouble, options.FontFile);
                Console.WriteLine($"preview written: {sheet}");
                if (trouble != null) RecoverToTitle(host);
            }
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warn($"{dataDir} could not be removed: {ex.Message}"); }
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Her screens, from the title back to the title; null when all were drawn, else what stopped them.</summary>
    static string? Play(HeadlessHost host, ScrollController.Model model, string frames)
    {
        var engine = host.Engine;
        string? trouble = RunScript(host, frames,
            "wait-scene Title", "wait-control GameStart", "wait 0.6", "press GameStart",
            "wait-scene GameInfoStandby", "until-scene PhotoSelectCircle tap 320 568", "wait-control ButtonPush", "wait 1", "quit");
        if (trouble != null) return "to the selection: " + trouble;

        // Her as the candidate the player confirmed, the way the selection's button hands her on.
        var box = SingleInstance.Live(DataBox.instance);
        var sql = SingleInstance.Live(SQLManager.instance);
        if (box == null || sql == null) return "no play state at the selection";
        int enjoyment = sql.PRRecentEnjoySQL(model.GroupId);
        box.Choose(new ChosenCandidate(0, model.GroupId, "normal", enjoyment, 0, model.KeyName), SingleInstance.Live(CollectionData.instance), sql);
        box.randomOff();
        FadeManager.Instance(engine)?.LoadLevel(ConstValue.RETURN, 0.4f);

        trouble = RunScript(host, frames,
            "wait-scene Return", "wait 1.5", $"shot {PreviewSheet.Back}",
            "tap-node TapArea", "wait 0.4", "wait-scene Clear|ClearFade|Mistake", $"shot {PreviewSheet.Turned}",
            "if-scene Clear wait-control ClearNextButton", "if-scene ClearFade wait-control ClearNextButton", "wait 0.5", $"shot {PreviewSheet.Clear}",
            "if-scene Clear press ClearNextButton", "if-scene ClearFade press ClearNextButton",
            "wait-scene Quiz|PhotoSelectCircle", "if-scene Quiz wait-control QuizButtonTapped", "if-scene Quiz wait 3", $"if-scene Quiz shot {PreviewSheet.Quiz}",
            "if-scene Quiz tap-node Button1",
            "wait-scene QuizResult|PhotoSelectCircle", "if-scene QuizResult wait-control ButtonToNext", "if-scene QuizResult press ButtonToNext",
            "wait-scene PhotoSelectCircle", "wait 1", "press PhotoSelectBackButton",
            "wait-scene Title", "wait 0.6", "press CollectionStart", "wait-scene CollectionList", "wait 0.8", "quit");
        if (trouble != null) return "her turn-around: " + trouble;

        // Her entry of the list, opened by the list's own handler (she may be scrolled out of sight).
        var list = engine.FindObjectOfType<ScrollController>();
        if (list == null) return "no model list";
        list.ListEvent(model.KeyName, model.Index, model.GroupId);

        trouble = RunScript(host, frames,
            "wait-scene Collection_1", "wait 1.2", $"shot {PreviewSheet.Page}",
            "press Image03", "wait-scene CollectionPicture", "wait 1", $"shot {PreviewSheet.Viewer}",
            "press BackCollection", "wait-scene Collection_1", "wait 0.8",
            "press Profile_1", "wait-scene CollectionProfile", "wait 1.2", $"shot {PreviewSheet.Profile}",
            "press BackCollection", "wait-scene Collection_1", "wait 0.6", "press BackCollectionList",
            "wait-scene CollectionList", "wait 0.6", "press BackTitleFromCollection", "wait-scene Title", "wait 0.6", "quit");
        return trouble == null ? null : "her collection: " + trouble;
    }

    /// <summary>Runs one script as fast as the game can go, letting downloads and reads finish between frames.</summary>
    static string? RunScript(HeadlessHost host, string baseDir, params string[] lines)
    {
        var script = new ScriptRunner(lines, baseDir);
        host.Script = script;
        try
        {
            for (int i = 0; i < 20000 && !script.Finished && !host.Engine.QuitRequested; i++)
            {
                host.SettleOutsideWork();
                host.RunFrame();
            }
        }
        catch (WaitTimedOutException ex)
        {
            return ex.Message;
        }
        finally
        {
            host.Script = null;
        }
        if (host.Engine.QuitRequested) return "the game ended (status " + host.Engine.ExitCode + ")";
        if (script.Failed) return script.FailureReason;
        return script.Finished ? null : "the script did not end";
    }

    /// <summary>After a model that could not be shown, the next one starts from the title.</summary>
    static void RecoverToTitle(HeadlessHost host)
    {
        if (host.Engine.QuitRequested) return;
        host.Engine.LoadScene(ConstValue.TITLE);
        host.TryRunUntil(() => host.Engine.ActiveSceneName == ConstValue.TITLE, 600);
    }
}
