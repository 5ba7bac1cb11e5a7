/*
 * Checks two unrelated helpers: the RotateObject spinner, driven by simulated time on a GameHost,
 * and CountryCodeConverter, which turns a country code into an English name or an error text. The
 * spinner starts when its node becomes active, so the tests switch the node off and on to control
 * the start.
 */
using Quenzel.Engine;
using Quenzel.Game.Tests.Support;

namespace Quenzel.Game.Tests.Common;

public class SmallComponentsTests
{
    [Theory]
    [InlineData(false, 90f)]
    [InlineData(true, -90f)]
    public void SpinnerTurnsLinearlyOnceEveryTwoSecondsForever(bool isRight, float quarter)
    {
        using var game = new GameHost();
        var node = new Node("spinner");
        // The node is off while the component is set up, so the spin starts with isRight already
        // chosen.
        node.SetActive(false);
        var spin = node.AddComponent<RotateObject>();
        spin.isRight = isRight;
        // A start angle other than zero shows that activation resets it.
        node.Rotation = 45;
        node.SetActive(true);
        Assert.Equal(0f, node.Rotation);

        // A turn takes two seconds, so 0.5 s gives 90 degrees, 1.5 s gives 270, and twenty seconds
        // more are ten whole turns that end at the same angle.
        game.Host.RunSeconds(0.5);
        Assert.Equal(quarter, node.Rotation, 1);
        game.Host.RunSeconds(1.0);
        Assert.Equal(3 * quarter, node.Rotation, 1);
        game.Host.RunSeconds(2.0 * 10);
        Assert.Equal(3 * quarter, node.Rotation, 1);
    }

    [Fact]
    public void EnablingAgainRestartsOneSpinFromZero()
    {
        using var game = new GameHost();
        var node = new Node("spinner");
        node.AddComponent<RotateObject>();
        game.Host.RunSeconds(0.5);

        // Two rounds of off and on would leave several spins running if the old one were not
        // stopped, and the angle would pass 90.
        node.SetActive(false);
        node.SetActive(true);
        node.SetActive(false);
        node.SetActive(true);
        Assert.Equal(0f, node.Rotation);
        game.Host.RunSeconds(0.5);

        Assert.Equal(90f, node.Rotation, 1);
    }

    [Theory]
    [InlineData("JP", "Japan")]
    [InlineData("us", "United States")]
    [InlineData("GB", "United Kingdom")]
    [InlineData("INVALID", "Invalid ISO Country Code: INVALID")]
    [InlineData("", "Invalid ISO Country Code: ")]
    [InlineData("ZZ", "Invalid ISO Country Code: ZZ")]
    public void CountryNamesInEnglish(string code, string expected) =>
        Assert.Equal(expected, CountryCodeConverter.GetCountryFullName(code));

    [Fact]
    public void CountryDemoWritesItsFiveLines()
    {
        // Console.Out is shared by the whole process, so it is put back even when Main throws.
        var previous = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        try
        {
            CountryCodeConverter.Main([]);
        }
        finally
        {
            Console.SetOut(previous);
        }

        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(5, lines.Length);
        Assert.Equal("ISO Code: JP -> Country Name: Japan", lines[2]);
        Assert.Equal("ISO Code: INVALID -> Country Name: Invalid ISO Country Code: INVALID", lines[4]);
    }
}
