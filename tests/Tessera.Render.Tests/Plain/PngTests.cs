/*
 * Writes a small picture with the asset generator's PNG writer and decodes it with an independent
 * library to compare every byte.
 */
using StbImageSharp;
using Tessera.AssetGen;

namespace Tessera.Render.Tests.Plain;

public sealed class PngTests
{
    [Fact]
    public void Pictures_the_asset_generator_writes_read_back_pixel_for_pixel()
    {
        var rgba = new byte[3 * 2 * 4];
        // The 24 bytes run from 0 to 253 without wrapping, so all differ and any swapped channel,
        // pixel or row shows up.
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 11);
        var path = Path.Combine(Path.GetTempPath(), "tessera-png-" + Guid.NewGuid().ToString("N")[..8] + ".png");
        try
        {
            Canvas.WritePng(path, 3, 2, rgba);
            var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((3, 2), (image.Width, image.Height));
            Assert.Equal(rgba, image.Data);
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
