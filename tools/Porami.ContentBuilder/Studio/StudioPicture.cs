namespace Porami.ContentBuilder.Studio;

/// <summary>
/// One picture file of the studio folder and where its subject is: the focus point, as fractions of the
/// picture's width and height (0.5, 0.5 is the middle), is kept in the frame when the picture is cropped.
/// </summary>
/// <param name="File">Full path, checked to lie inside the studio folder.</param>
/// <param name="Label">The path as the manifest writes it, for messages.</param>
public sealed record StudioPicture(string File, string Label, float FocusX = 0.5f, float FocusY = 0.5f);

/// <summary>One photograph of a model, the row it becomes, and its own thumbnail if the studio gives one.</summary>
public sealed record StudioPhoto(Build.PhotoRow Row, StudioPicture Picture, StudioPicture? Thumbnail);

/// <summary>One fixed-name picture: the selection stage's backdrop (c_0001) or the tap area (d_0001).</summary>
public sealed record StudioImage(string Name, StudioPicture Picture);

/// <summary>One quiz row: the key phrase of "私の…はどれでしょう？", the right answer and the two wrong ones.
/// A line break in an answer ("\n" in the manifest) is stored as CR LF, as the answer buttons expect.</summary>
public sealed record StudioQuiz(StudioText Question, StudioText Answer, StudioText Wrong1, StudioText Wrong2);
