/*
 * Generates the art once and writes three PNG files to the temp folder, where they stay for
 * viewing; only the full sheet is read back and checked.
 */
using Tilefall.Art;

namespace Tilefall.Tests.Art;

/// <summary>Writes every generated picture to one sheet for eyeballing the art; also proves the sheet round-trips through PNG.</summary>
public class ContactSheetTool
{
    [Fact]
    [Trait("Category", "Tool")]
    public void Writes_a_contact_sheet_of_every_picture()
    {
        var lib = ArtLibrary.Generate();
        string path = Path.Combine(Path.GetTempPath(), "art_sheet.png");
        lib.SaveContactSheet(path);

        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "art_board.png"), Png.Encode(BoardPreview.Render(lib)));
        var closeUp = lib.Names.Where(n => n.StartsWith("piece_") || n.StartsWith("ingredient_") || n == ArtNames.ColorBomb).Take(32);
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "art_pieces_1x.png"), Png.Encode(lib.ContactSheet(closeUp, 144, 8, withBackdrops: false)));

        var sheet = Png.Decode(File.ReadAllBytes(path));
        Assert.True(sheet.Width >= 10 * 160);
        // Integer division counts the full rows of ten, so 95 names demand more than 9 * 160 =
        // 1440 pixels and leave room for the unfinished row.
        Assert.True(sheet.Height > lib.Names.Count / 10 * 160);
    }
}
