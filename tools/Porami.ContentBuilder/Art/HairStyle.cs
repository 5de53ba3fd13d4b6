/*
 * Lists the hair shapes a ModelLook can carry; an unset look gets LongStraight, the zero value.
 */
namespace Porami.ContentBuilder.Art;

public enum HairStyle { LongStraight, Ponytail, TwinTails, Bob, Wavy, SideBraid, Buns, Pixie, HalfUp, ManShort, ManSwept }
