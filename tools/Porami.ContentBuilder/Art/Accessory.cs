/*
 * Sets the one accessory a look wears; values do not combine.
 */
namespace Porami.ContentBuilder.Art;

public enum Accessory { None, Ribbon, Flower, Hairpin, Headband, Beret, Glasses, Scrunchie }
