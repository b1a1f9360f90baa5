using Tilefall.Art;

namespace Tilefall.Tests.Art;

/// <summary>
/// Writes every generated picture to one sheet, proving the sheet round-trips through PNG. The sheets go to a folder
/// of this run's own (parallel runs would overwrite each other's) that is removed afterwards; to look at them, name a
/// folder to keep them in with TILEFALL_ART_SHEETS.
/// </summary>
public class ContactSheetTool
{
    public const string KeepIn = "TILEFALL_ART_SHEETS";

    [Fact]
    [Trait("Category", "Tool")]
    public void Writes_a_contact_sheet_of_every_picture()
    {
        string? keep = Environment.GetEnvironmentVariable(KeepIn);
        var folder = string.IsNullOrEmpty(keep) ? Directory.CreateTempSubdirectory("tilefall-art-") : Directory.CreateDirectory(keep);
        try
        {
            var lib = ArtLibrary.Generate();
            string path = Path.Combine(folder.FullName, "art_sheet.png");
            lib.SaveContactSheet(path);

            File.WriteAllBytes(Path.Combine(folder.FullName, "art_board.png"), Png.Encode(BoardPreview.Render(lib)));
            var closeUp = lib.Names.Where(n => n.StartsWith("piece_") || n.StartsWith("ingredient_") || n == ArtNames.ColorBomb).Take(32);
            File.WriteAllBytes(Path.Combine(folder.FullName, "art_pieces_1x.png"), Png.Encode(lib.ContactSheet(closeUp, 144, 8, withBackdrops: false)));

            var sheet = Png.Decode(File.ReadAllBytes(path));
            Assert.True(sheet.Width >= 10 * 160);
            Assert.True(sheet.Height > lib.Names.Count / 10 * 160);
        }
        finally
        {
            if (string.IsNullOrEmpty(keep)) folder.Delete(recursive: true);
        }
    }
}
