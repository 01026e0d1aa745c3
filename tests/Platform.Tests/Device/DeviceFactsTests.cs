/*
 * Checks what DeviceFacts reports about the machine, how it parses memory information text, and
 * which values it and Screen refuse. The parser is fed fixed strings, while the defaults are
 * compared with the running machine.
 */
namespace Platform.Tests.Device;

public sealed class DeviceFactsTests
{
    /// <summary>
    /// The result is whole megabytes of 1024 kB, rounded down: 24678060 / 1024 = 24099.67 gives
    /// 24099. A number without a unit counts as bytes, so 1073741824 is 1024.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       24678060 kB\nMemFree:        22751596 kB\n", 24099)]
    [InlineData("MemFree:  1 kB\nMemTotal: 2048000 kB", 2000)]
    [InlineData("MemTotal: 3 MB", 3)]
    [InlineData("MemTotal:\t1073741824", 1024)]
    public void TheTotalMemoryIsReadFromMemInfo(string text, int megabytes)
    {
        Assert.Equal(megabytes, DeviceFacts.ParseMemInfo(text));
    }

    /// <summary>
    /// The line must hold a non-negative number, a known unit and nothing after it; otherwise the
    /// answer is null, not zero or an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("MemFree: 100 kB")]
    [InlineData("MemTotal: lots kB")]
    [InlineData("MemTotal: -5 kB")]
    [InlineData("MemTotal: 5 GiB")]
    [InlineData("MemTotal: 5 kB extra")]
    public void AMissingOrUnreadableTotalIsNull(string text)
    {
        Assert.Null(DeviceFacts.ParseMemInfo(text));
    }

    [Fact]
    public void ThisMachineReportsItsProcessorsAndMemory()
    {
        var facts = new DeviceFacts();

        Assert.Equal(Environment.ProcessorCount, facts.ProcessorCount);
        Assert.True(facts.SystemMemoryMegabytes > 0);
        // The file does not exist on every operating system, so the exact comparison runs only
        // where it does; elsewhere a positive amount is enough.
        if (File.Exists(DeviceFacts.MemInfoPath))
        {
            Assert.Equal(DeviceFacts.ParseMemInfo(File.ReadAllText(DeviceFacts.MemInfoPath)), facts.SystemMemoryMegabytes);
        }
        Assert.Same(GraphicsFacts.None, facts.Graphics);
        Assert.Equal(0, facts.GraphicsMemoryMegabytes);
        Assert.Equal("Desktop", facts.DeviceType);
        Assert.False(string.IsNullOrWhiteSpace(facts.DeviceModel));
    }

    [Fact]
    public void ImpossibleFactsAreRefused()
    {
        var facts = new DeviceFacts();

        Assert.Throws<ArgumentOutOfRangeException>(() => facts.ProcessorCount = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => facts.SystemMemoryMegabytes = -1);
    }

    /// <summary>
    /// -1, -2 and a positive number are accepted, while 0 and -3, just outside those, throw.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(-2)]
    [InlineData(30)]
    public void TheScreenSleepTimeoutTakesItsThreeKinds(int value)
    {
        var screen = new Screen { SleepTimeout = value };

        Assert.Equal(value, screen.SleepTimeout);
        Assert.Throws<ArgumentOutOfRangeException>(() => screen.SleepTimeout = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => screen.SleepTimeout = -3);
    }
}
