using Korvantis.Engine.Hosts.Raylib;

namespace Korvantis.Engine.Tests.WindowHost;

public class TargetSwapTests
{
    // Each step is one frame: 'W' a camera redraws the whole picture, 'O' draws over the last one,
    // '.' no drawing. Expected: per frame, the target drawn into ('-' none) and the one shown.
    [Theory]
    [InlineData(".W", "-0", "-0")]               // nothing to show before the first drawing
    [InlineData("W.W.W.", "0-1-0-", "000110")]   // the minimap at half the frame rate: each picture one frame late
    [InlineData("WWW", "010", "001")]            // every frame: always last frame's picture
    [InlineData("WOO.", "000-", "0000")]         // drawing over the last picture keeps to one target and shows it at once
    [InlineData("WWOW", "0110", "0011")]         // after a turn, drawing over goes into the newest picture
    public void A_whole_redraw_goes_into_the_other_target_and_is_shown_from_the_next_frame(string frames, string drawn, string shown)
    {
        var swap = new TargetSwap();
        for (int f = 0; f < frames.Length; f++)
        {
            char step = frames[f];
            string into = step == '.' ? "-" : swap.Draw(f, whole: step == 'W').ToString();
            Assert.True(into == drawn[f].ToString(), $"frame {f}: drew into {into}, expected {drawn[f]}");
            int s = swap.Shown(f);
            string sees = s < 0 ? "-" : s.ToString();
            Assert.True(sees == shown[f].ToString(), $"frame {f}: shows {sees}, expected {shown[f]}");
        }
    }
}
