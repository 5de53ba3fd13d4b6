/*
 * One filled instance is a whole language: JapaneseTexts.Table and EnglishTexts.Table are the two,
 * and GameLanguage.TableOf picks between them. Scenes reach the current one with e.Texts() and
 * copy strings into their labels while building, which is why a language change shows after the
 * next build. A new member has to be set in both tables before the project compiles. Members are
 * init-only, so a table can be shared by its readers without one of them replacing a text.
 */
namespace Porami.Game.Texts;

/// <summary>
/// Every text the game shows, keyed by what it means, one table per language (<see cref="JapaneseTexts"/>,
/// <see cref="EnglishTexts"/>). The members are required, so a language that lacks a text does not compile.
/// Texts that carry a value are functions of it.
/// </summary>
public sealed class GameTexts
{
    /// <summary>
    /// Has to agree with GameLanguage.TableOf, which returns the English table for Kind.English and
    /// the Japanese one for the rest. Code that holds just a table can then still tell which
    /// language it is reading.
    /// </summary>
    public required GameLanguage.Kind Language { get; init; }

    // Window, shared buttons and native dialogs
    public required string WindowTitle { get; init; }
    public required string Yes { get; init; }
    public required string No { get; init; }
    public required string Back { get; init; }
    public required string Next { get; init; }
    public required string ToTitle { get; init; }
    public required string Close { get; init; }
    public required string CloseAd { get; init; }
    public required string LoadErrorTitle { get; init; }
    public required string BackToTitleMessage { get; init; }
    public required string NetworkErrorTitle { get; init; }
    public required string ImageErrorTitle { get; init; }
    public required string SaveFailedTitle { get; init; }
    public required string SaveFailedMessage { get; init; }
    public required string SaveOpenFailedTitle { get; init; }
    /// <summary>
    /// A nested table with required members of its own: a new cause of trouble has to be worded in
    /// both languages, as a Cause and a Remedy together.
    /// </summary>
    public required SaveTroubleTexts SaveTroubles { get; init; }
    /// <summary>A refused write while playing: a second game cannot start on the folder, so it is another program.</summary>
    public required string SaveInUseDuringPlay { get; init; }
    /// <summary>
    /// This line and the two after it take their value when shown, so a language decides where the
    /// value stands in the sentence. They share one delegate type, so passing a folder to the log
    /// file line would still compile.
    /// </summary>
    public required Func<string, string> LinkTargetLine { get; init; }
    public required Func<string, string> SaveFolderLine { get; init; }
    public required Func<string, string> LogFileLine { get; init; }
    public required string QuitOnOk { get; init; }
    /// <summary>The line under the pre-download's communication error when this machine's disk is the cause.</summary>
    public required string BundlesDiskFull { get; init; }
    /// <summary>
    /// Full, read-only and not writable are worded separately, because the player has to do
    /// something different about each of the three.
    /// </summary>
    public required string BundlesReadOnlyDisk { get; init; }
    public required string BundlesNotWritable { get; init; }
    public required string MigrationFailedTitle { get; init; }
    /// <summary>The error and the log file (null when the log could not be written: the window then names none).</summary>
    public required Func<string, string?, string> MigrationFailedMessage { get; init; }
    public required string RepairTitle { get; init; }
    /// <summary>
    /// Delegate types name no parameters, so nothing here says what the flag selects. The lambdas
    /// in both tables have to read it the same way, and a change of its sense must reach both
    /// tables and the caller together.
    /// </summary>
    public required Func<bool, string, string> RepairMessage { get; init; }
    public required string ScreenshotSaved { get; init; }
    public required string ScreenshotFailed { get; init; }

    // Title
    public required string Subtitle { get; init; }
    public required string GameStart { get; init; }
    public required string Collection { get; init; }
    public required string AboutMaker { get; init; }
    public required string DownloadTitle { get; init; }
    public required string DownloadMessage { get; init; }
    public required string Quit { get; init; }
    public required string QuitTitle { get; init; }
    public required string QuitMessage { get; init; }

    // Settings
    public required string Settings { get; init; }
    public required string Sound { get; init; }
    public required string On { get; init; }
    public required string Off { get; init; }
    public required string Volume { get; init; }
    public required string LanguageLabel { get; init; }
    public required string LanguageName { get; init; }
    public required string FullScreen { get; init; }
    /// <summary>
    /// The reset texts go together: this label, a fixed title and message, and a title and message
    /// for either outcome. The two outcome messages take a string, so a detail known after the
    /// attempt can be put into them, while the question is the same whatever the save holds.
    /// </summary>
    public required string ResetSave { get; init; }
    public required string ResetSaveTitle { get; init; }
    public required string ResetSaveMessage { get; init; }
    public required string ResetSaveDoneTitle { get; init; }
    public required Func<string, string> ResetSaveDoneMessage { get; init; }
    public required string ResetSaveFailedTitle { get; init; }
    public required Func<string, string> ResetSaveFailedMessage { get; init; }

    // Maker's page
    public required string MakerName { get; init; }
    public required string MakerAbout { get; init; }
    public required string Homepage { get; init; }
    public required string Blog { get; init; }
    public required string ClearCache { get; init; }
    /// <summary>
    /// Separate from ToTitle and from the developer tools' entry of that name, so rewording one
    /// leaves the other two as they are.
    /// </summary>
    public required string BackToTitle { get; init; }
    public required string ClearCacheTitle { get; init; }
    public required string ClearCacheMessage { get; init; }
    public required string ClearCacheDoneTitle { get; init; }
    public required string ClearCacheDoneMessage { get; init; }

    // Pre-download
    public required string Loading { get; init; }
    public required string TapToGoOn { get; init; }
    public required string FirstDownloadHint { get; init; }
    public required string Downloaded { get; init; }
    public required Func<string, string> DownloadFinished { get; init; }

    // Selection
    public required string ChooseCandidate { get; init; }
    public required string ChooseThisOne { get; init; }

    // Turn-around
    public required string HowToPlay { get; init; }
    /// <summary>
    /// Takes the number instead of being a fixed format, so English can word 1 differently from 3
    /// while Japanese uses one form for both.
    /// </summary>
    public required Func<int, string> PlaysLeft { get; init; }
    public required string TutorialText { get; init; }
    public required string TapToStart { get; init; }
    public required string MissTitle { get; init; }
    public required string MissText { get; init; }
    public required string Affinity { get; init; }
    /// <summary>
    /// Fixed wording with no number passed in, so an amount named here must be kept in step with
    /// TurnAroundLoss by hand. That class writes nothing when the play state's affinity is already
    /// 0.
    /// </summary>
    public required string AffinityDropped { get; init; }
    /// <summary>
    /// Caption of the window in both clear scenes, laid out in a box 480 wide and 50 high; check a
    /// longer wording against that space.
    /// </summary>
    public required string TurnedAround { get; init; }
    public required string ToQuiz { get; init; }
    /// <summary>
    /// Shown below the caption in the clear window. It describes the tap surface ClearScenes lays
    /// behind the controls, so it must change if that tap stops toggling the window.
    /// </summary>
    public required string TapToHideWindow { get; init; }
    public required string MaleTitle { get; init; }
    public required string MaleMessage { get; init; }
    public required string GameOverTitle { get; init; }
    public required string GameOverMessage { get; init; }

    // Quiz
    public required string QuizHeader { get; init; }
    public required string QuizFront { get; init; }
    public required string QuizEnd { get; init; }
    public required string Correct { get; init; }
    public required Func<string, string> AnswerWas { get; init; }
    public required string ResultGameOver { get; init; }
    public required string ResultSecret { get; init; }
    /// <summary>
    /// Takes a string, unlike Dev.Affinity, which takes an int: whatever goes in must already be
    /// text when the caller passes it.
    /// </summary>
    public required Func<string, string> AffinityOf { get; init; }

    // Collection
    public required string ChooseModel { get; init; }
    public required string Unknown { get; init; }
    public required string SecretPhoto { get; init; }
    public required string SecretHint { get; init; }
    public required string SecretTapHint { get; init; }
    public required string Profile { get; init; }
    public required string Share { get; init; }
    public required string NotYetSeen { get; init; }
    public required string SecretNotYetSeen { get; init; }
    public required string ProfileLoading { get; init; }
    public required string ProfileMissing { get; init; }
    public required string ProfileAge { get; init; }
    public required string ProfileBirthday { get; init; }
    public required string ProfileHeight { get; init; }
    public required string ProfileBloodType { get; init; }
    public required string ProfileHobby { get; init; }
    public required string ProfileFavorites { get; init; }
    public required string SecretUnlocked { get; init; }
    /// <summary>
    /// The value is inserted by the language's own function, so a caller should not join pieces of
    /// the sentence itself; the word order differs between Japanese and English.
    /// </summary>
    public required Func<string, string> ShareText { get; init; }
    public required string HashTag { get; init; }
    public required string CopyText { get; init; }
    public required string CopyPicture { get; init; }
    public required string SavePicture { get; init; }
    public required string OpenFolder { get; init; }
    public required string NoPicture { get; init; }
    public required string PictureCopied { get; init; }
    /// <summary>
    /// Carries a value, whereas PictureCopyFailed is fixed wording: a detail about an unsupported
    /// copy can be shown, but one about a failed copy has no place in its text.
    /// </summary>
    public required Func<string, string> PictureCopyUnsupported { get; init; }
    public required string PictureCopyFailed { get; init; }
    public required string TextCopied { get; init; }
    public required string TextCopyFailed { get; init; }
    public required string NothingToCopy { get; init; }
    public required string CopyingPicture { get; init; }
    public required string NothingToSave { get; init; }
    /// <summary>
    /// Success and the two failures after it have the same delegate type, so the compiler does not
    /// catch one used for another.
    /// </summary>
    public required Func<string, string> Saved { get; init; }
    public required Func<string, string> SaveFailed { get; init; }
    public required Func<string, string> FolderFailed { get; init; }

    // Ads
    public required string AdMark { get; init; }
    public required string AdBanner { get; init; }
    public required string AdCaption { get; init; }

    // Developer tools
    public required DevTexts Dev { get; init; }
}
