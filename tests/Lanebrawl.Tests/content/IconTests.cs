using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

public class IconTests
{
    public static TheoryData<int, string> Icons()
    {
        var data = new TheoryData<int, string>();
        foreach (int size in IconRecipes.Sizes)
            foreach (var icon in IconRecipes.All) data.Add(size, icon.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Icons))]
    public void Each_shipped_icon_is_what_the_generator_draws(int size, string name)
    {
        string path = $"sprites/icons/{size}/{name}";
        var drawn = IconRecipes.Draw(IconRecipes.All.Single(i => i.Name == name), size);
        // The pixels are compared, not the compressed bytes, which may change with the compressor.
        var (width, height, rows) = PngFile.Decode(File.ReadAllBytes(ContentFolder.FileFor(path, ".png")));

        Assert.Equal((size, size), (width, height));
        Assert.True(PngFile.Scanlines(drawn).AsSpan().SequenceEqual(rows), $"{path}.png differs from what tools/IconGen draws: run it again");
        Assert.NotNull(Resources.LoadSprite(path));
    }

    [Fact]
    public void An_icon_fills_its_square_with_a_margin_and_is_drawn_the_same_every_time()
    {
        foreach (var icon in IconRecipes.All)
        {
            var image = IconRecipes.Draw(icon, 64);
            Assert.Equal(image.Rgba, IconRecipes.Draw(icon, 64).Rgba);
            int opaque = 0;
            for (int i = 3; i < image.Rgba.Length; i += 4) if (image.Rgba[i] > 200) opaque++;
            // Bold: at least a third of the square is solid; the corners stay clear for the outline and shadow.
            Assert.True(opaque > 64 * 64 / 3, $"{icon.Name} covers only {opaque} pixels");
            Assert.Equal(0, image.Rgba[3]);
            Assert.Equal(0, image.Rgba[(64 * 64 - 1) * 4 + 3]);
        }
    }
}
