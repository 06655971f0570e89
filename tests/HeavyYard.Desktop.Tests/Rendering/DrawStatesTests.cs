/*
 * Exercises DrawStates as a set with a text form, one state per line. The tests pass states
 * through Write and Read, or Save and Load, and compare the results. Order survives a round trip
 * but does not count in SameAs, and bad lines or a missing file cost only the states they would
 * have held.
 */
using HeavyYard.Desktop.Rendering;

namespace HeavyYard.Desktop.Tests.Rendering;

/// <summary>The first frame's draw states kept between starts: a hint file that is read leniently.</summary>
public class DrawStatesTests
{
    [Fact]
    public void States_written_are_read_back_in_order_each_once()
    {
        var states = new DrawStates();
        Assert.True(states.Add(new DrawState(DrawStateKind.Shadow, 1024)));
        Assert.True(states.Add(new DrawState(DrawStateKind.Lit, (int)(LitVariant.Textured | LitVariant.Specular), Textured: true)));
        Assert.True(states.Add(new DrawState(DrawStateKind.Lit, (int)LitVariant.Specular, Transparent: true, Colored: true)));
        Assert.True(states.Add(new DrawState(DrawStateKind.Sky, 3)));
        // Add reports whether the state was new, so a repeat returns false and leaves the list
        // unchanged.
        Assert.False(states.Add(new DrawState(DrawStateKind.Sky, 3)));

        var back = DrawStates.Read(states.Write());

        Assert.Equal(states.States, back.States);
        Assert.True(back.SameAs(states));
    }

    [Fact]
    public void The_same_states_in_another_order_are_the_same_and_one_more_is_not()
    {
        var a = DrawStates.Read("sky 1\nlit 8 0 0 0\n");
        var b = DrawStates.Read("lit 8 0 0 0\nsky 1\n");
        Assert.True(a.SameAs(b));
        b.Add(new DrawState(DrawStateKind.Sky, 2));
        // Asked both ways, because a check that merely looked for a's states in b would pass here.
        Assert.False(a.SameAs(b));
        Assert.False(b.SameAs(a));
    }

    [Theory]
    [InlineData("lit 88 0 0")]          // a field short
    [InlineData("lit 88 0 0 0 1")]      // a field over
    [InlineData("lit 512 0 0 0")]       // no such build
    [InlineData("lit -1 0 0 0")]
    [InlineData("lit 88 2 0 0")]        // a flag that is neither 0 nor 1
    [InlineData("sky 4")]
    [InlineData("shadow 8")]
    [InlineData("fog 1")]
    [InlineData("\u0000\u00ff garbage")]
    [InlineData("")]
    public void Lines_that_are_not_states_are_left_out_and_the_rest_kept(string line)
    {
        // The bad line sits between two good ones, so reading must carry on past it; the last line
        // also has no newline.
        var read = DrawStates.Read("sky 0\n" + line + "\nshadow 1024");
        Assert.Equal(new[] { new DrawState(DrawStateKind.Sky, 0), new DrawState(DrawStateKind.Shadow, 1024) }, read.States);
    }

    [Fact]
    public void A_missing_file_gives_no_states_and_saving_makes_its_folder()
    {
        // The cache folder does not exist yet, so Load must cope without it and Save must create
        // it.
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "cache", "heavyyard", DrawStates.FileName);
        Assert.Empty(DrawStates.Load(path).States);

        var states = DrawStates.Read("lit 88 0 0 0\n");
        Assert.True(states.Save(path));
        Assert.True(DrawStates.Load(path).SameAs(states));
        Assert.False(File.Exists(path + ".tmp"));
    }
}
