global using Xunit;
global using Porami.ContentBuilder.Seed;
