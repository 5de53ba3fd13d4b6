global using Xunit;
global using Porami.ContentBuilder.Seed;
global using Porami.Game.Texts;
