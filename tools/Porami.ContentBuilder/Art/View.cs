/*
 * Offers two choices, back or front, with Back as default.
 */
namespace Porami.ContentBuilder.Art;

public enum View { Back, Front }
