/*
 * Names seventeen scene settings; Beach is 0 and the default value.
 */
namespace Porami.ContentBuilder.Art;

public enum Setting { Beach, Park, Sakura, Cafe, CityNight, Classroom, Library, Festival, Snow, Rooftop, FlowerField, Autumn, Aquarium, Bedroom, Stage, RainStreet, Garden }
