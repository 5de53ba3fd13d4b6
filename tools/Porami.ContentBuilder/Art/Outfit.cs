/*
 * Lists the clothes a ModelLook can wear; an unset look gets Dress, the zero value.
 */
namespace Porami.ContentBuilder.Art;

public enum Outfit { Dress, BlouseSkirt, Sailor, Hoodie, Yukata, Sweater, Sundress, Blazer, Coat, Jacket }
