/*
 * Drives the real game through PlayBot and button presses, and measures the texts on screen with
 * TextFit. The first test plays a game and walks the collection, with Findings gathering problems
 * from the frames it looks at. The other two put every quiz row and a list of dialogs, from both
 * language tables, into the game's own boxes. Problems are collected and asserted at the end, so
 * one run reports them together. VisitCollection relies on the play before it, which must have
 * left a met model and the title scene.
 */
using Porami.Game.Common;
using Porami.Game.Quiz;
using Porami.Engine.Hosting;
using Porami.Engine.Platform;

namespace Porami.Tests.Texts;

/// <summary>
/// Whole plays and the collection in each language, the way a player goes through them: every text shown on
/// the way fits its box, and an English screen shows no Japanese.
/// </summary>
[Collection("Serial")]
public sealed class LanguagePlayTests
{
    /// <summary>
    /// The fixture is built without its first scene so that the language is already set when
    /// APP_START loads; texts chosen during that load would otherwise come from the default
    /// language.
    /// </summary>
    static GameFixture Start(GameLanguage.Kind language, int seed)
    {
        var g = new GameFixture(PlatformKind.Linux, seed, loadAppStart: false);
        GameLanguage.Of(g.Engine).Set(language);
        g.Engine.LoadSceneNow(ConstValue.APP_START);
        return g;
    }

    sealed class Findings
    {
        /// <summary>
        /// Sets, because the same text is looked at on many frames: each finding is reported once
        /// per scene, in a stable order.
        /// </summary>
        public readonly SortedSet<string> Overflows = new(StringComparer.Ordinal);
        public readonly SortedSet<string> Japanese = new(StringComparer.Ordinal);
        public readonly HashSet<string> Scenes = new();
        public readonly HashSet<string> Pictures = new(StringComparer.Ordinal);

        public void Look(EngineRuntime e, GameLanguage.Kind language)
        {
            Scenes.Add(e.ActiveSceneName);
            foreach (var o in TextFit.Overflows(e)) Overflows.Add(e.ActiveSceneName + ": " + o);
            foreach (var p in WordPictures.Shown(e)) Pictures.Add(p);
            // Only English is checked for foreign script; a Japanese screen is checked for
            // overflow alone.
            if (language != GameLanguage.Kind.English) return;
            foreach (var t in ScriptRunner.VisibleTexts(e).Where(TextFit.IsJapanese)) Japanese.Add(e.ActiveSceneName + ": " + t);
            foreach (var p in WordPictures.Shown(e).Where(p => WordPictures.IsJapanese(e, p))) Japanese.Add(e.ActiveSceneName + ": the picture " + p);
        }

        /// <summary>
        /// Overflows are asserted first, so Japanese findings are reported only once every text
        /// fits.
        /// </summary>
        public void AssertClean()
        {
            Assert.True(Overflows.Count == 0, "texts larger than their boxes:\n" + string.Join("\n", Overflows));
            Assert.True(Japanese.Count == 0, "Japanese on an English screen:\n" + string.Join("\n", Japanese));
        }
    }

    /// <summary>Presses a control once it shows, looking at every frame on the way.</summary>
    static void PressWhenShown(GameFixture g, string handler, Findings f, GameLanguage.Kind language, int n = 1)
    {
        // The look comes before the readiness test, so frames still fading or waiting for the
        // button are checked as well. A button counts as ready when no fade is running (no
        // FadeManager at all also passes), it is interactable, bound to the handler and has a
        // centre on screen. This keeps the press from landing during a scene change.
        Assert.True(g.Host.RunUntil(() =>
        {
            f.Look(g.Engine, language);
            return FadeManager.Instance(g.Engine) is not { isFading: true } && g.Engine.Renderer.HitNodes.Any(x =>
                x.GetComponent<UIButton>() is { Interactable: true } b && b.IsBoundTo(handler) && g.Engine.Renderer.ScreenCenterOf(x) != null);
        }, 900, handler), $"{handler} never showed");
        g.Host.Press(handler, n);
    }

    /// <summary>
    /// Must start on the title scene after a finished play. Each step waits for its button, so the
    /// order has to follow the screens: a press for a button of another screen would run into the
    /// limit and fail.
    /// </summary>
    static void VisitCollection(GameFixture g, Findings f, GameLanguage.Kind language)
    {
        PressWhenShown(g, "CollectionStart", f, language);
        // A model met in the play, so her profile and first photo are open.
        var met = Porami.Game.State.SQLManager.instance!.NormalDBWithoutMan().Select((r, k) => (r, k)).First(x => x.r.GetInt("enjoyment") > 0).k;
        // The index counts from 0 and the handler names from 1: row 0 is "List1", row 9 is
        // "List10". Row 10 is the exception, bound as "Lis11" without the t, so the general rule
        // would wait for a button that never shows.
        PressWhenShown(g, met == 10 ? "Lis11" : "List" + (met + 1), f, language);
        PressWhenShown(g, "Profile_1", f, language);
        PressWhenShown(g, "BackCollection", f, language);
        PressWhenShown(g, "Image01", f, language);
        PressWhenShown(g, "BackCollection", f, language);
        PressWhenShown(g, "shareButton", f, language);
        g.Host.RunFrames(40);
        // Looked at by hand, since the back key is pressed directly and no PressWhenShown would
        // see this screen before it goes.
        f.Look(g.Engine, language);
        g.Host.PressBack();
        PressWhenShown(g, "BackCollectionList", f, language);
        PressWhenShown(g, "BackTitleFromCollection", f, language);
        g.RunUntilScene(ConstValue.TITLE);
        // The maker's page and the settings too.
        PressWhenShown(g, "ModelStart", f, language);
        PressWhenShown(g, "BackTitle", f, language);
        g.RunUntilScene(ConstValue.TITLE);
        PressWhenShown(g, Porami.Game.Shell.SettingsPanel.OPEN, f, language);
        PressWhenShown(g, Porami.Game.Shell.SettingsPanel.CLOSE, f, language);
    }

    /// <summary>
    /// Seed 11 wins every turn-around in both languages; seed 12 also loses some, to bring up the
    /// screens of a lost turn, in English, where both checks apply.
    /// </summary>
    [Theory]
    [InlineData(GameLanguage.Kind.English, 11)]
    [InlineData(GameLanguage.Kind.Japanese, 11)]
    [InlineData(GameLanguage.Kind.English, 12)]
    public void A_whole_play_and_the_collection_show_only_texts_that_fit_in_the_language_chosen(GameLanguage.Kind language, int seed)
    {
        using var g = Start(language, seed);
        var f = new Findings();
        g.RunUntilScene(ConstValue.TITLE);
        // The bot's turn number wraps around the plan: with four entries, turn 0 loses by misses,
        // 1 hits, 2 loses by time, 3 hits and 4 loses by misses again.
        var plan = seed == 11 ? new[] { TurnPlan.Hit } : new[] { TurnPlan.LoseByMisses, TurnPlan.Hit, TurnPlan.LoseByTime, TurnPlan.Hit };
        var bot = new PlayBot(g, i => plan[i % plan.Length]) { Watch = (_, _) => f.Look(g.Engine, language) };
        bot.PlayOneGame();
        Assert.Equal(ConstValue.TITLE, g.Engine.ActiveSceneName);
        VisitCollection(g, f, language);
        // A clean result means little if the scenes were never looked at, so these three must be
        // among those recorded.
        Assert.Contains(ConstValue.QUIZ_RESULT, f.Scenes);
        Assert.Contains(ConstValue.COLLECTION_PROFILE, f.Scenes);
        Assert.Contains(ConstValue.OVANI, f.Scenes);
        f.AssertClean();
    }

    /// <summary>Every question of every model, in both languages, on the quiz scene's own boxes: the whole question
    /// in the question window and each answer on an answer button.</summary>
    [Fact]
    public void Every_question_and_answer_of_both_languages_fits_the_quiz_scenes_boxes()
    {
        using var g = Start(GameLanguage.Kind.Japanese, 5);
        g.RunUntilScene(ConstValue.TITLE);
        var wrong = new List<string>();
        // The bot calls the watcher repeatedly during the play; this limits the full check to one
        // pass and later proves that it ran.
        bool checkedOnce = false;
        void CheckAll(string scene, double seconds)
        {
            // Once the answers are on their buttons, every row is put on the same boxes in turn.
            if (checkedOnce || scene != ConstValue.QUIZ || seconds < 5) return;
            checkedOnce = true;
            var quiz = g.Engine.FindObjectOfType<QuizSystem>()!;
            var sql = Porami.Game.State.SQLManager.instance!;
            foreach (var table in GameLanguage.AllTables)
                foreach (var groupId in new[] { "A", "B", "C", "D", "E", "F", "G", "H", "I", "J", "K", "L" })
                    for (int n = groupId is "I" or "J" or "K" or "L" ? 2 : 0; n < 16; n++)
                    {
                        var row = sql.QuizIn(groupId, n, table.Language);
                        // Works both ways: an English row may hold no Japanese, and a Japanese row
                        // must hold some. Question and answer are joined, so a Japanese question
                        // with the answer "3" passes.
                        Assert.Equal(table.Language == GameLanguage.Kind.English, !TextFit.IsJapanese(row.GetString("quiz") + row.GetString("answer")));
                        quiz.quizText!.Value = table.QuizFront + "<color=#ffffff>" + row.GetString("quiz") + "</color>" + table.QuizEnd;
                        quiz.button1Text!.Value = row.GetString("answer");
                        quiz.button2Text!.Value = row.GetString("wrong1");
                        quiz.button3Text!.Value = row.GetString("wrong2");
                        foreach (var t in new[] { quiz.quizText, quiz.button1Text, quiz.button2Text, quiz.button3Text })
                            if (TextFit.Overflow(t!) is { } o) wrong.Add($"{groupId} q{n}: {o}");
                        // The sentence that reveals the answer shares the question's box, so it is
                        // put there only after the question has been measured. Line breaks inside
                        // the answer are taken out first.
                        quiz.quizText.Value = table.AnswerWas(row.GetString("answer").Replace("\r\n", ""));
                        if (TextFit.Overflow(quiz.quizText) is { } a) wrong.Add($"{groupId} q{n}: {a}");
                    }
        }
        new PlayBot(g, _ => TurnPlan.Hit) { Watch = CheckAll }.PlayOneGame();
        Assert.True(checkedOnce, "the quiz was never reached");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>Every dialog of both tables in the dialog's own boxes.</summary>
    [Fact]
    public void Every_dialog_of_both_languages_fits_its_window()
    {
        using var g = Start(GameLanguage.Kind.Japanese, 5);
        g.RunUntilScene(ConstValue.TITLE);
        // The title's fade must be over before the first dialog is shown and measured.
        g.LetFadeFinish();
        var wrong = new List<string>();
        // A long sample path, used only as text, to make the messages that name a file wide.
        const string folder = "/home/player/.local/share/Porami/Porami";
        foreach (var t in GameLanguage.AllTables)
        {
            var dialogs = new (string title, string message)[]
            {
                (t.LoadErrorTitle, t.BackToTitleMessage), (t.NetworkErrorTitle, t.BackToTitleMessage), (t.ImageErrorTitle, t.BackToTitleMessage),
                (t.SaveFailedTitle, t.SaveFailedMessage),
                (t.MigrationFailedTitle, t.MigrationFailedMessage("SQLite Error 1: no such table: groupTable", folder + "/porami.log")),
                (t.RepairTitle, t.RepairMessage(true, folder + "/photo.damaged-2027-01-02.db")), (t.RepairTitle, t.RepairMessage(false, folder + "/photo.damaged.db")),
                (t.DownloadTitle, t.DownloadMessage), (t.GameOverTitle, t.GameOverMessage), (t.ClearCacheTitle, t.ClearCacheMessage),
                (t.ClearCacheDoneTitle, t.ClearCacheDoneMessage), ("Thank You For Playing!", t.SecretUnlocked),
                (t.QuitTitle, t.QuitMessage), (t.ResetSaveTitle, t.ResetSaveMessage),
                (t.ResetSaveDoneTitle, t.ResetSaveDoneMessage(folder + "/backup/photo-2027-01-03-001500.db")),
                (t.ResetSaveFailedTitle, t.ResetSaveFailedMessage("Permission denied: " + folder + "/photo.db")),
            };
            // Every cause the start window and a refused save can name, with the longest lines they add.
            var troubles = Enum.GetValues<Porami.Game.State.SaveTrouble>();
            // Adds two dialogs for each SaveTrouble value, so a newly added value is covered
            // without a change here, and one for each of the two store causes, whose line goes
            // under the usual back-to-title message.
            dialogs = [.. dialogs,
                .. troubles.Select(k => (ProgressSave.StartFailedTitle(k, t), ProgressSave.StartFailedMessage(new Porami.Game.State.SaveProblem(k, "test"), folder, folder + "/porami.log", t))),
                .. troubles.Select(k => (t.SaveFailedTitle, ProgressSave.FailedMessage(k, t))),
                .. new[] { Porami.Engine.Content.BundleStoreTrouble.DiskFull, Porami.Engine.Content.BundleStoreTrouble.NotWritable }
                    .Select(k => (t.NetworkErrorTitle, t.BackToTitleMessage + "\n" + Porami.Game.Content.GameInfoStandby.StoreCause(k, folder, t)))];
            foreach (var (title, message) in dialogs)
            {
                Assert.True(g.Engine.Dialogs.ShowDialog(title, message, t.Yes, t.No, _ => { }));
                // The frames let the dialog come up before it is measured, and those after
                // AnswerBack let it go before the next is shown. Overflows takes in every text
                // visible at that moment, not just the dialog's.
                g.Host.RunFrames(2);
                wrong.AddRange(TextFit.Overflows(g.Engine));
                g.Engine.Dialogs.AnswerBack();
                g.Host.RunFrames(2);
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
