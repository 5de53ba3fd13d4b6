/*
 * Names ten props; Drink is 0 and the default value.
 */
namespace Porami.ContentBuilder.Art;

public enum Prop { Drink, Bouquet, Book, IceCream, Umbrella, Camera, Gift, Balloon, Fan, Cat }
