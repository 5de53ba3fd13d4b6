/*
 * Names the platforms; Device counts any but Android and IPhone as desktop.
 */
namespace Porami.Engine.Platform;

public enum PlatformKind { Linux, Windows, MacOS, Android, IPhone }
