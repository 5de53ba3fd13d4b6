/*
 * Lists the fill choices; None is zero, so unset fields hold it.
 */
namespace Porami.Engine.UI;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }
