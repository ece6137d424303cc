namespace Fendrel.Engine.Tests;

public sealed class RandomSourceTests
{
    [Fact]
    public void SeededGeneratorsRepeatTheirSequenceAndRespectTheirRanges()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        for (var i = 0; i < 1000; i++)
        {
            var n = a.Range(3, 6);
            Assert.Equal(n, b.Range(3, 6));
            Assert.InRange(n, 3, 5);
            var f = a.Range(-1f, 1f);
            Assert.Equal(f, b.Range(-1f, 1f));
            Assert.InRange(f, -1f, 1f);
            Assert.True(a.insideUnitCircle.Length() <= 1f);
            b.Range(0f, 1f);
            b.Range(0f, 1f);
        }
        Assert.Equal(4, a.Range(4, 4));
    }
}
