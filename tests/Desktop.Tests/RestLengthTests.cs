namespace Pairline.Desktop.Tests;

/// <summary>How long the window may wait for events before what is due.</summary>
public class RestLengthTests
{
    private const double Frame = 1.0 / 60;

    [Theory]
    // scene due in, redraw due in, looks for a front request, expected rest (NaN: no rest)
    [InlineData(double.PositiveInfinity, 30.0, false, 30.0 - Frame)]
    [InlineData(double.PositiveInfinity, 30.0, true, DesktopHost.FrontLookSeconds)]
    [InlineData(2.0, 30.0, false, 2.0 - Frame)]
    [InlineData(0.2, 30.0, true, 0.2 - Frame)]
    [InlineData(10.0, 1.0, false, 1.0 - Frame)]
    [InlineData(3 * Frame, 30.0, false, 2 * Frame)]
    [InlineData(2.5 * Frame, 30.0, true, double.NaN)]
    [InlineData(0.0, 30.0, true, double.NaN)]
    [InlineData(double.PositiveInfinity, -1.0, false, double.NaN)]
    public void ARestEndsAFrameBeforeWhatIsDueAndIsSkippedWhenTooShort(double sceneDueIn, double redrawDueIn, bool front, double expected)
    {
        var rest = DesktopHost.RestFor(sceneDueIn, redrawDueIn, front, Frame);
        if (double.IsNaN(expected))
        {
            Assert.Null(rest);
        }
        else
        {
            Assert.NotNull(rest);
            Assert.Equal(expected, rest.Value, 9);
        }
    }
}
