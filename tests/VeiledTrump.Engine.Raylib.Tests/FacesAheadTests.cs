/*
 * Checks the list of font faces remembered between starts, and the faces rasterised ahead on a
 * worker thread. The first test writes and reads the list in a temporary directory and needs no
 * window. The second rasterises a face off the window's thread, turns it into a font inside a
 * running frame, and compares it with what raylib's own loader makes from the same file, size and
 * codepoints.
 */
using Raylib_cs;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Raylib.Text;
using RL = Raylib_cs.Raylib;

namespace VeiledTrump.Engine.Raylib.Tests;

/// <summary>
/// Sharing the collection keeps xUnit from running this class in parallel with the other window
/// tests.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed unsafe class FacesAheadTests
{
    [Fact]
    public void The_first_frames_faces_are_kept_for_the_next_start_and_a_list_not_written_by_it_is_read_with_care()
    {
        var dir = Directory.CreateTempSubdirectory("faces-");
        try
        {
            var path = Path.Combine(dir.FullName, "faces.txt");
            // The font lookup is passed as an already finished task with no files, so this part
            // depends on no installed font.
            using (var first = FacesAhead.Start(Task.FromResult(FontFiles.None), path, FontCache.BaseCodepoints))
                first.Keep([(true, 72), (false, 13), (true, 13), (false, 13)]);
            // Four faces went in unsorted with one repeated; three lines come out, regular before
            // bold and smaller sizes first.
            Assert.Equal(["regular 13", "bold 13", "bold 72"], File.ReadAllLines(path));
            Assert.Equal([(false, 13), (true, 13), (true, 72)], FacesAhead.Read(path));

            // The same faces again: the file is left as it is.
            var written = File.GetLastWriteTimeUtc(path);
            // Setting the time back five minutes makes a rewrite visible even where file times are
            // coarse.
            File.SetLastWriteTimeUtc(path, written.AddMinutes(-5));
            using (var again = FacesAhead.Start(Task.FromResult(FontFiles.None), path, FontCache.BaseCodepoints))
                again.Keep([(true, 13), (true, 72), (false, 13)]);
            Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(path));

            // Unknown styles, sizes no face is made at, doubles and noise are passed over.
            File.WriteAllLines(path, ["bold 18", "italic 18", "regular 3", "regular 999", "regular 41", "bold 18", "regular x", "", "regular 20 1", "regular 64"]);
            // What survives keeps the order of the file. Size 41 is refused because sizes are
            // stepped there and 41 is rounded to 42.
            Assert.Equal([(true, 18), (false, 64)], FacesAhead.Read(path));
            // A missing list, as on a first start, reads as empty instead of throwing.
            Assert.Empty(FacesAhead.Read(Path.Combine(dir.FullName, "none.txt")));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [WindowFact]
    public void A_face_rasterised_on_a_worker_is_the_face_the_window_librarys_loader_makes()
    {
        var files = FontFiles.LookUpAsync().GetAwaiter().GetResult();
        if (files.Regular == null) return; // a machine without fontconfig or DejaVu draws with the built-in font
        var cps = FontCache.BaseCodepoints;
        // Finished before the window opens, so rasterising cannot lean on a graphics context.
        var raster = Task.Run(() => FaceRaster.Make(File.ReadAllBytes(files.Regular), 24, cps)).GetAwaiter().GetResult();
        Assert.NotNull(raster);
        // Set only after the comparisons have passed, so the test cannot succeed when the frame
        // callback never got that far.
        var checkedFrame = false;
        WindowRunner.Run(new App(new AppServices()), frames: 2, onFrame: host =>
        {
            if (host.FrameIndex != 1) return;
            var loaded = RL.LoadFontEx(files.Regular, 24, cps, cps.Length);
            // The font carries a texture, so it is made here, while the window is open.
            var made = raster.ToFont();
            try
            {
                Assert.Equal((loaded.BaseSize, loaded.GlyphCount, loaded.GlyphPadding), (made.BaseSize, made.GlyphCount, made.GlyphPadding));
                for (int i = 0; i < loaded.GlyphCount; i++)
                {
                    GlyphInfo a = loaded.Glyphs[i], b = made.Glyphs[i];
                    Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
                    Assert.Equal(loaded.Recs[i], made.Recs[i]);
                }
                // Equal metrics and rectangles could still hide different glyph images, so the
                // whole atlas is compared byte by byte.
                Assert.Equal(Pixels(loaded.Texture), Pixels(made.Texture));
                checkedFrame = true;
            }
            finally
            {
                RL.UnloadFont(loaded);
                RL.UnloadFont(made);
            }
        });
        Assert.True(checkedFrame);
    }

    /// <summary>
    /// Reads a texture back into managed memory. The bytes are copied before the image is unloaded,
    /// since the span points into memory the image owns.
    /// </summary>
    private static byte[] Pixels(Texture2D texture)
    {
        var image = RL.LoadImageFromTexture(texture);
        try
        {
            int size = RL.GetPixelDataSize(image.Width, image.Height, image.Format);
            return new ReadOnlySpan<byte>(image.Data, size).ToArray();
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
