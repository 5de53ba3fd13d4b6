/*
 * Lists the selectable facial expressions, with Smile as the default value.
 */
namespace Porami.ContentBuilder.Art;

public enum Expression { Smile, Happy, Wink, Shy, Surprised, Gentle, Calm }
