/*
 * Checks two pure rules of the result screen without starting the game: the path of a heart
 * picture and the bounds of the lower right corner.
 */
using System.Numerics;
using Porami.Game.Common;
using Porami.Game.Quiz;

namespace Porami.Tests.Quiz;

public class QuizResultRulesTests
{
    [Theory]
    [InlineData(0, "Images/6.f/f_heart_000")]
    [InlineData(5, "Images/6.f/f_heart_005")]
    [InlineData(100, "Images/6.f/f_heart_100")]
    public void Heart_pictures_are_named_with_three_digits(int value, string path)
    {
        Assert.Equal(path, ConstValue.HeartPath(value));
    }

    // 540 x 960: the corner starts at x 405 and ends at y 192 (origin bottom left).
    [Theory]
    [InlineData(405, 192, true)]
    [InlineData(539, 0, true)]
    [InlineData(404.5f, 100, false)]
    [InlineData(500, 192.5f, false)]
    [InlineData(100, 100, false)]
    [InlineData(500, 800, false)]
    public void The_lower_right_corner_is_the_last_quarter_of_the_width_and_the_lowest_fifth(float x, float y, bool inCorner)
    {
        // The edges are 540 x 3/4 = 405 and 960 / 5 = 192. Both edges count as inside, and half a
        // unit beyond either is outside.
        Assert.Equal(inCorner, QuizResultWindowCtrler.InLowerRightCorner(new Vector2(x, y), 540, 960));
    }
}
