/*
 * Checks the enum helpers that list members, pick out the members contained in a value, and draw a
 * random member. The private enums supply the awkward shapes: a zero member, a composite member, a
 * byte base, the top bit of a ulong, and no members. The random draws need a running HeadlessHost,
 * whose log also shows the warning for the empty enum.
 */
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests.Util;

[Collection("Engine")]
public class EnumTests
{
    [Flags]
    private enum Parts { None = 0, Head = 1, Body = 2, Legs = 4 }

    [Flags]
    private enum Wide : ulong { Low = 1, Both = 3, High = 1UL << 63 }

    private enum Small : byte { One = 1, Two = 2, Both = 3, Eight = 8 }

    private enum Hollow { }

    [Fact]
    public void GetAllItems_lists_every_value_in_ascending_order()
    {
        Assert.Equal([Parts.None, Parts.Head, Parts.Body, Parts.Legs], Parts.Legs.GetAllItems());
        Assert.Equal([Small.One, Small.Two, Small.Both, Small.Eight], FDEnumExtensions.GetAllItems<Small>());
    }

    [Fact]
    public void GetAllSelectedItems_yields_the_members_whose_bits_are_set_with_the_zero_member()
    {
        // A member is selected when all its bits are in the value, which zero meets for any value.
        Assert.Equal([Parts.None, Parts.Head, Parts.Legs], (Parts.Head | Parts.Legs).GetAllSelectedItems());
        Assert.Equal([Parts.None], Parts.None.GetAllSelectedItems());
        Assert.Equal([Small.One, Small.Two, Small.Both], Small.Both.GetAllSelectedItems());
        Assert.Equal([Wide.High], Wide.High.GetAllSelectedItems());
        // Both is 3 and needs bits 1 and 2; only bit 1 is set here, so it is left out.
        Assert.Equal([Wide.Low, Wide.High], (Wide.Low | Wide.High).GetAllSelectedItems());
    }

    [Fact]
    public void RandomEnumValue_draws_every_defined_value()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 3 });
        var drawn = new HashSet<Parts>();
        // With four members, 200 even draws miss one with a chance of about 4 × 0.75^200, and the
        // fixed seed keeps the run repeatable.
        for (var i = 0; i < 200; i++) drawn.Add(ExtensionMethods.RandomEnumValue<Parts>());
        Assert.Equal([Parts.None, Parts.Head, Parts.Body, Parts.Legs], drawn.Order());
    }

    [Fact]
    public void RandomEnumValue_of_an_empty_enumeration_logs_and_gives_the_default()
    {
        using var host = new HeadlessHost();
        Assert.Equal(default, ExtensionMethods.RandomEnumValue<Hollow>());
        Assert.Contains(host.LogEntries, e => e.level == LogLevel.Warning && e.message.Contains(nameof(Hollow)));
    }
}
