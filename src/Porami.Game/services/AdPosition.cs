/*
 * Picks the screen edge where the ads layer anchors a banner.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Porami.Game.Common;
using Porami.Engine.UI;

namespace Porami.Game.Services;

public enum AdPosition { Bottom, Top }
