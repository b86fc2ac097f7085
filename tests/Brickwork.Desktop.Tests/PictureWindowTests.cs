using System.Numerics;
using Brickwork.Desktop.Backend;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Raylib_cs;
using EColor = Brickwork.Engine.Render.Color;
using EImage = Brickwork.Engine.Ui.Image;

namespace Brickwork.Desktop.Tests;

/// <summary>The pictures the window keeps for the game: taken from the scene under the canvases, cut and scaled down, and shown by the interface (or not at all, when the file is no picture).</summary>
[Collection("window")]
public sealed class PictureWindowTests
{
    private const string Scene = "PictureProbe";
    private const string Name = "probe-wall";
    private static readonly EColor Sky = new(0.1f, 0.8f, 0.2f);
    private static readonly EColor Cover = new(0.9f, 0.1f, 0.8f);
    private readonly WindowFixture f;

    public PictureWindowTests(WindowFixture f) => this.f = f;

    // A green sky under a canvas covered in magenta, with a place for the picture in the middle.
    private void Show(string? picture)
    {
        if (!f.World.HasScene(Scene))
        {
            f.World.RegisterScene(Scene, _ =>
            {
                var cam = new GameObject("Main Camera").AddComponent<Camera>();
                cam.SkyTop = Sky;
                cam.SkyBottom = Sky;
                var canvas = new GameObject("Canvas");
                canvas.AddComponent<UiRect>();
                canvas.AddComponent<Canvas>();
                UiBuild.Stretched("Cover", canvas).GameObject.AddComponent<Panel>().Color = Cover;
                UiBuild.Rect("Picture", canvas, new Vector2(0.5f), new Vector2(600, 600), Vector2.Zero).GameObject.AddComponent<EImage>();
            });
        }
        f.World.LoadScene(Scene);
        f.Frames(2);
        f.Find<EImage>("Picture").Sprite = picture == null ? null : Sprite.Picture(picture);
    }

    private static unsafe (int Width, int Height, Vector3 Middle) Read(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            var c = Raylib.GetImageColor(image, image.Width / 2, image.Height / 2);
            return (image.Width, image.Height, new Vector3(c.R, c.G, c.B));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static Vector3 Rgb(EColor c) => new Vector3(c.R, c.G, c.B) * 255f;

    private Vector3 MiddleOfPicture() => f.Capture().Mean(f.WindowPixelOf(f.Find<UiRect>("Picture").ScreenRect.Center), 4);

    [Fact]
    public void AskedFor_ThePictureIsTheSceneUnderTheCanvases_CutTo4By3AndScaledDown_AndTheInterfaceShowsIt()
    {
        var pictures = f.World.Services.Pictures;
        try
        {
            Show(null);
            int version = pictures.Version;
            pictures.Capture(Name);
            f.Frames(1);
            string path = pictures.PathOf(Name)!;
            Assert.Null(pictures.Pending);
            Assert.Equal(version + 1, pictures.Version);
            Assert.Equal([Name + ".png"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
            var (w, h, middle) = Read(path);
            Assert.Equal(Screenshots.PictureSide, Math.Max(w, h));
            Assert.InRange(w * 3 - h * 4, -4, 4);
            Assert.True(Vector3.Distance(middle, Rgb(Sky)) < 30, $"the picture shows {middle}, not the sky under the canvas");

            // On screen the picture shows where the interface puts it: the sky's green inside the magenta.
            Show(path);
            Assert.True(Vector3.Distance(MiddleOfPicture(), Rgb(Sky)) < 30);
        }
        finally
        {
            f.World.LoadScene(RenderCheckScene.Name);
            f.Frames(2);
        }
    }

    // A scene that tells every part of the frame apart: a sky from red at the top to blue at the
    // bottom, and a green box off the middle, under no canvas.
    private void ShowMarked()
    {
        const string marked = "PictureMarkedProbe";
        if (!f.World.HasScene(marked))
        {
            f.World.RegisterScene(marked, _ =>
            {
                var camObj = new GameObject("Main Camera");
                camObj.Transform.Position = new Vector3(0, 0, -6);
                camObj.Transform.LookAt(Vector3.Zero);
                var cam = camObj.AddComponent<Camera>();
                cam.SkyTop = new EColor(0.95f, 0.1f, 0.1f);
                cam.SkyBottom = new EColor(0.1f, 0.1f, 0.95f);
                var box = new GameObject("Marker");
                box.Transform.Position = new Vector3(1.2f, 0.6f, 0);
                var r = box.AddComponent<MeshRenderer>();
                r.Mesh = MeshBuilder.Box(new Vector3(0.8f, 0.8f, 0.8f));
                r.Material = new Brickwork.Engine.Render.Material("Marker", new EColor(0.1f, 0.9f, 0.1f));
            });
        }
        f.World.LoadScene(marked);
        f.Frames(2);
    }

    // The picture is the window's frame cut to its 4:3 piece and scaled down, pixel for pixel as that
    // piece of the whole frame would be: not upside down, not shifted, not another part of the window.
    [Fact]
    public unsafe void ThePicture_IsTheFramesCrop_ScaledDown_RowForRow()
    {
        var pictures = f.World.Services.Pictures;
        try
        {
            ShowMarked();
            var shot = f.Capture();
            pictures.Capture(Name);
            f.Frames(1);
            var crop = Screenshots.PictureCrop(shot.Width, shot.Height);
            Raylib_cs.Image expected;
            fixed (byte* px = shot.Pixels)
            {
                var whole = new Raylib_cs.Image { Data = px, Width = shot.Width, Height = shot.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                expected = Raylib.ImageFromImage(whole, new Rectangle(crop.X, crop.Y, crop.Width, crop.Height));
            }
            var written = Raylib.LoadImage(pictures.PathOf(Name)!);
            try
            {
                Raylib.ImageResize(ref expected, written.Width, written.Height);
                Assert.Equal(Screenshots.PictureSide, Math.Max(written.Width, written.Height));
                int off = 0, worst = 0;
                var e = (byte*)expected.Data;
                var w = (byte*)written.Data;
                Assert.Equal(PixelFormat.UncompressedR8G8B8A8, written.Format);
                for (int i = 0; i < written.Width * written.Height * 4; i++)
                {
                    if (i % 4 == 3) continue;
                    int d = Math.Abs(e[i] - w[i]);
                    worst = Math.Max(worst, d);
                    if (d > 8) off++;
                }
                Assert.True(off == 0, $"{off} channels of the picture differ from the frame's crop (by up to {worst})");
                // The frame held what the check needs: the marker's green inside the cut, and sky round it.
                Assert.Contains(Enumerable.Range(0, written.Width * written.Height), i => w[i * 4 + 1] > w[i * 4] + 40 && w[i * 4 + 1] > w[i * 4 + 2] + 40);
            }
            finally
            {
                Raylib.UnloadImage(expected);
                Raylib.UnloadImage(written);
            }
        }
        finally
        {
            f.World.LoadScene(RenderCheckScene.Name);
            f.Frames(2);
        }
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("missing")]
    [InlineData("empty")]
    public void AFileThatIsNoPicture_ShowsNothing(string what)
    {
        var pictures = f.World.Services.Pictures;
        string path = Path.Combine(f.DataDir, "not-a-picture-" + what + ".png");
        try
        {
            if (what == "damaged") File.WriteAllBytes(path, [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 4, 5, 6, 7, 8]);
            if (what == "empty") File.WriteAllBytes(path, []);
            Show(path);
            pictures.Written(); // read it again, as after a new picture
            Assert.True(Vector3.Distance(MiddleOfPicture(), Rgb(Cover)) < 30, "something was drawn for a file that is no picture");
        }
        finally
        {
            File.Delete(path);
            f.World.LoadScene(RenderCheckScene.Name);
            f.Frames(2);
        }
    }

    // A picture goes to its own name in the pictures folder and nowhere else: links at the names it
    // is written through (a crash's leftovers, or put there to lead out of the data folder) are
    // replaced, and the files they lead to are left alone.
    [Fact]
    public void APicture_NeverWritesThroughALink_ToAFileOutsideTheDataFolder()
    {
        var pictures = f.World.Services.Pictures;
        const string name = "probe-linked";
        string path = pictures.PathOf(name)!;
        using var elsewhere = new TempFolder();
        string[] names = [path, path + ".tmp", Path.ChangeExtension(path, ".part.png")];
        try
        {
            Show(null);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            for (int i = 0; i < names.Length; i++)
            {
                File.WriteAllText(elsewhere.File($"precious{i}.txt"), "precious");
                File.CreateSymbolicLink(names[i], elsewhere.File($"precious{i}.txt"));
            }
            int version = pictures.Version;
            pictures.Capture(name);
            f.Frames(1);
            Assert.Equal(version + 1, pictures.Version);
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.Equal(Screenshots.PictureSide, Read(path).Width);
            for (int i = 0; i < names.Length; i++) Assert.Equal("precious", File.ReadAllText(elsewhere.File($"precious{i}.txt")));
            Assert.Equal(names.Length, elsewhere.Names().Length);
        }
        finally
        {
            foreach (var n in names) File.Delete(n);
            f.World.LoadScene(RenderCheckScene.Name);
            f.Frames(2);
        }
    }

    // A folder where the picture belongs: the picture is not written (one warning says where), the
    // folder stays as it was, and nothing half-written is left beside it.
    [Fact]
    public void AFolderAtThePicturesName_CostsThatPictureOnly_AndLeavesNothingBehind()
    {
        var pictures = f.World.Services.Pictures;
        const string name = "probe-folder";
        string path = pictures.PathOf(name)!;
        string folder = Path.GetDirectoryName(path)!;
        try
        {
            Show(null);
            Directory.CreateDirectory(Path.Combine(path, "inside"));
            var before = Directory.GetFileSystemEntries(folder).Order().ToArray();
            int version = pictures.Version;
            pictures.Capture(name);
            f.Frames(1);
            Assert.Equal(version, pictures.Version);
            Assert.Contains(f.World.Log.Recent, l => l.Contains(path, StringComparison.Ordinal) && l.Contains("could not be written", StringComparison.Ordinal));
            Assert.Equal(before, Directory.GetFileSystemEntries(folder).Order().ToArray());
            Assert.True(Directory.Exists(Path.Combine(path, "inside")));
        }
        finally
        {
            Directory.Delete(path, recursive: true);
            f.World.LoadScene(RenderCheckScene.Name);
            f.Frames(2);
        }
    }
}
