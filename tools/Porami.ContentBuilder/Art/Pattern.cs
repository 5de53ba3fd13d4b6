/*
 * Lists the fabric patterns a ModelLook can have; an unset look gets None, the zero value.
 */
namespace Porami.ContentBuilder.Art;

public enum Pattern { None, Stripes, Dots, Floral, Plaid, Knit, Hearts, Stars }
