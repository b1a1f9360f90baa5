/*
 * Checks the picture and sound lists of ArtNamesReport against what ArtLibrary and SoundLibrary
 * really load. One test plants a tiny file under each listed name and generates both libraries
 * from that folder, so a mismatch shows up as a warning, a wrong size or a differing count. The
 * others compare listed size texts with generated textures, and sample single pixels of the app
 * icon. xUnit builds a new instance for each test, so each gets its own temporary folder, which
 * Dispose removes.
 */
using Tilefall.Art;
using Tilefall.Audio;
using Tilefall.Engine;

namespace Tilefall.Tests.Art;

/// <summary>The art-names list is the folder's true vocabulary: each name it gives replaces a built-in, and none is missing.</summary>
public sealed class ArtNamesTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("tilefall_names_").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Every_listed_file_replaces_a_built_in_and_every_built_in_is_listed()
    {
        var pictures = ArtNamesReport.Pictures();
        var sounds = ArtNamesReport.Sounds();
        // The planted sizes act as marks: a texture 2 pixels wide or a clip of 7 samples must have
        // come from the folder. The pixel array holds 2 × 3 × 4 = 24 bytes, four to a pixel.
        var png = Png.Encode(2, 3, new byte[2 * 3 * 4]);
        var wav = Wav.Encode(new AudioClip("tiny", new float[7]));
        foreach (var p in pictures) File.WriteAllBytes(Path.Combine(_dir, p.File), png);
        foreach (var s in sounds) File.WriteAllBytes(Path.Combine(_dir, s.File), wav);

        var art = ArtLibrary.Generate(_dir, deferred: true);
        var audio = SoundLibrary.Generate(_dir, deferred: true);

        Assert.Empty(art.Warnings);
        Assert.Empty(audio.Warnings);
        Assert.All(art.Names, n => Assert.Equal(2, art.Get(n).Texture.Width));
        for (int i = 0; i < ArtLibrary.BackdropCount; i++) Assert.Equal(2, art.Backdrop(i).Texture.Width);
        Assert.All(audio.Clips.Values.SelectMany(c => c), c => Assert.Equal(7, c.SampleCount));
        // By now everything loaded is known to come from a planted file, so equal counts rule out
        // a listed name that replaced nothing. Backdrops are added because they are reached by
        // index, apart from Names.
        Assert.Equal(art.Names.Count + ArtLibrary.BackdropCount, pictures.Count);
        Assert.Equal(audio.Clips.Values.Sum(c => c.Count), sounds.Count);
    }

    [Fact]
    public void The_sizes_listed_are_the_built_in_ones()
    {
        var art = ArtLibrary.Generate(deferred: true);
        var listed = ArtNamesReport.Pictures().ToDictionary(p => p.File, p => p.Size);

        Assert.Equal("128×128 px", listed[ArtNames.Piece(0) + ".png"]);
        Assert.Equal($"{ArtLibrary.BackdropWidth}×{ArtLibrary.BackdropHeight} px", listed[ArtNames.Backdrop(0) + ".png"]);
        var sheet = art.Get(ArtNames.TutorialSheet).Texture;
        Assert.Equal($"{sheet.Width}×{sheet.Height} px", listed[ArtNames.TutorialSheet + ".png"]);
        Assert.Matches(@"^\d+\.\d\d s, 22050 Hz, mono$", ArtNamesReport.Sounds().Single(s => s.File == "music_0.wav").Size);
    }

    [Fact]
    public void The_icon_is_a_square_tile_with_clear_corners_and_the_pieces_in_colour()
    {
        var icon = ArtLibrary.AppIcon();
        byte[] px = icon.Pixels;
        // Offset of a pixel's first byte, four bytes to a pixel, with alpha at +3. In a 128-wide
        // icon (36, 38) gives (38 × 128 + 36) × 4 = 19600.
        int At(int x, int y) => (y * icon.Width + x) * 4;

        Assert.Equal((128, 128), (icon.Width, icon.Height));
        Assert.Equal(0, px[At(0, 0) + 3]);
        Assert.Equal(0, px[At(127, 127) + 3]);
        // The heart sits in the upper left quarter, the star in the upper right: red there, yellow here.
        int heart = At(36, 38), star = At(91, 38);
        Assert.True(px[heart] > 180 && px[heart + 1] < 110, $"heart {px[heart]},{px[heart + 1]},{px[heart + 2]}");
        Assert.True(px[star] > 200 && px[star + 1] > 150 && px[star + 2] < 150, $"star {px[star]},{px[star + 1]},{px[star + 2]}");
    }
}
