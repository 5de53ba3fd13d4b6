/*
 * Picks the screen edge; DesktopAds lays out anything but Top at the bottom.
 */
namespace Porami.Game.Services;

public enum AdPosition { Bottom, Top }
