/*
 * Checks the built-in pictures that Pictures generates by name, and the PictureLibrary that each
 * World holds on top of them. The pixel tests read Rgba directly: four bytes a pixel, row after
 * row, with alpha as the fourth byte. The library tests follow a lookup, which returns a
 * registered picture first, then the shared generated one, then null. They also pin the Revision
 * number, which tells texture caches when something was replaced.
 */
using Gallop.Platform;

namespace Gallop.Platform.Tests.UI;

public class PictureTests
{
    /// <summary>
    /// Yields one case per generated name, so a newly added picture is tested without a change here
    /// and a failure names its picture.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var n in Pictures.GeneratedNames) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_generated_picture_exists_with_visible_content(string name)
    {
        var p = Pictures.Generated(name);
        Assert.NotNull(p);
        Assert.Equal(name, p.Name);
        Assert.InRange(p.Width, 8, 256);
        Assert.InRange(p.Height, 8, 256);
        Assert.Equal(p.Width * p.Height * 4, p.Rgba.Length);
        int visible = 0;
        // Starts at 3 and steps by 4 to visit the alpha bytes alone.
        for (int i = 3; i < p.Rgba.Length; i += 4) if (p.Rgba[i] > 0) visible++;
        Assert.True(visible > 0, $"{name} is empty");
        // At most half the shorter side, so that opposite borders cannot overlap: a 64 × 32
        // picture may have 16 at most.
        Assert.InRange(p.SliceBorder, 0, Math.Min(p.Width, p.Height) / 2);
        Assert.Same(p, Pictures.Generated(name)); // generated once
    }

    [Theory]
    [InlineData("star"), InlineData("lock"), InlineData("coin"), InlineData("arrow_left"), InlineData("hand"), InlineData("speaker_off"), InlineData("horse_head")]
    public void Icons_have_transparent_surroundings_and_smoothed_edges(string name)
    {
        var p = Pictures.Generated(name)!;
        Assert.Equal(0, p.Rgba[3]); // top-left corner is clear
        int partial = 0;
        // Alpha from 11 to 244 counts as an edge pixel; nearly clear and nearly solid ones do not.
        for (int i = 3; i < p.Rgba.Length; i += 4) if (p.Rgba[i] is > 10 and < 245) partial++;
        // The threshold is the picture's width, so larger icons need more smoothed pixels.
        Assert.True(partial > p.Width, $"{name} has hard edges ({partial} partly covered pixels)");
    }

    [Theory]
    [InlineData("arrow_right"), InlineData("pause"), InlineData("play"), InlineData("home"), InlineData("retry"), InlineData("circle"), InlineData("speaker_on"), InlineData("bar_fill"), InlineData("white")]
    public void Tintable_pictures_are_white(string name)
    {
        var p = Pictures.Generated(name)!;
        for (int i = 0; i < p.Rgba.Length; i += 4)
        {
            // The colour of a fully transparent pixel is not seen, so it may be anything.
            if (p.Rgba[i + 3] == 0) continue;
            Assert.True(p.Rgba[i] == 255 && p.Rgba[i + 1] == 255 && p.Rgba[i + 2] == 255, $"{name} has a coloured pixel at {i / 4}");
        }
    }

    /// <summary>
    /// Compares how much is drawn on a line through the head with one through the shaft. The left
    /// and up arrows are sampled at mirrored places: 72 becomes 56 and 32 becomes 96, each pair
    /// adding up to 128.
    /// </summary>
    [Fact]
    public void Arrows_point_their_way()
    {
        // Across the head the arrow is much taller than across the shaft.
        Assert.True(Ink("arrow_right", column: true, 72) > 1.5f * Ink("arrow_right", column: true, 32));
        Assert.True(Ink("arrow_left", column: true, 56) > 1.5f * Ink("arrow_left", column: true, 96));
        Assert.True(Ink("arrow_down", column: false, 72) > 1.5f * Ink("arrow_down", column: false, 32));
        Assert.True(Ink("arrow_up", column: false, 56) > 1.5f * Ink("arrow_up", column: false, 96));

        // Sums the alpha along one column or one row, so soft edges count in part and colour does
        // not matter.
        static float Ink(string name, bool column, int at)
        {
            var p = Pictures.Generated(name)!;
            float sum = 0;
            for (int k = 0; k < (column ? p.Height : p.Width); k++)
            {
                int x = column ? at : k, y = column ? k : at;
                sum += p.Rgba[(y * p.Width + x) * 4 + 3];
            }
            return sum;
        }
    }

    [Fact]
    public void Unknown_names_give_null_and_registered_pictures_replace_and_bump_the_revision()
    {
        var library = new PictureLibrary();
        Assert.Null(library.Get("no_such_picture"));
        // Nothing is registered under this name yet, so the library hands out the shared generated
        // instance itself.
        Assert.Same(Pictures.Generated("star"), library.Get("star"));
        int rev = library.Revision;
        var thumb = new Picture("test_thumbnail_1", 2, 2, new byte[16]);
        library.Register(thumb);
        Assert.Same(thumb, library.Get("test_thumbnail_1"));
        // Only growth is required, not a particular step.
        Assert.True(library.Revision > rev);

        rev = library.Revision;
        library.Register(thumb);
        Assert.Equal(rev, library.Revision); // the same picture again is no change for texture caches

        var star = new Picture("star", 2, 2, new byte[16]);
        library.Register(star);
        Assert.Same(star, library.Get("star"));
        // The replacement belongs to this library; the generated picture that others share is
        // untouched.
        Assert.NotSame(star, Pictures.Generated("star"));
    }

    [Fact]
    public void What_one_world_registers_never_shows_in_another()
    {
        var a = new World();
        var b = new World();
        a.Pictures.Register(new Picture("test_only_in_a", 2, 2, new byte[16]));
        // Takes the name of a generated picture, to show that replacing one in world a does not
        // reach b either.
        a.Pictures.Register(new Picture("coin", 2, 2, new byte[16]));
        Assert.NotNull(a.Pictures.Get("test_only_in_a"));
        Assert.Null(b.Pictures.Get("test_only_in_a"));
        Assert.Same(Pictures.Generated("coin"), b.Pictures.Get("coin"));
        // Still at its starting value, so b's texture caches see no change from what a registered.
        Assert.Equal(0, b.Pictures.Revision);
    }
}
