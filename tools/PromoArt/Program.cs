/*
 * Paints eight posters in landscape and portrait and five square icons, then writes the link lists
 * that go with them. Everything comes from SampleGames.All, and the position in that array ties a
 * numbered picture to its entry in the lists. Poster and Icon build a Canvas from a game's colours
 * and name, and Write encodes it as JPEG. If PROMOART_PREVIEW is set, Write also leaves a PNG copy
 * in that folder.
 */
using Korvantis.PromoArt;
using StbImageWriteSharp;

// Writes a sample promotion content folder: interstitial pictures in both screen sets, the native
// icons of one account, and the two link lists, for made-up sibling games.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: PromoArt OUTPUT_DIR ACCOUNT_CODE");
    return 2;
}
string root = args[0], code = args[1];

var games = SampleGames.All;
// The folders must exist before the first picture, because File.Create does not make them.
// Existing folders are left as they are.
Directory.CreateDirectory(Path.Combine(root, "inst"));
Directory.CreateDirectory(Path.Combine(root, "potrait", "inst"));
Directory.CreateDirectory(Path.Combine(root, code, "native"));

// File names count from 1 and the array from 0, so 1.jpg shows games[0], whose link comes first in
// the list.
for (int k = 1; k <= 8; k++)
{
    var g = games[k - 1];
    Write(Path.Combine(root, "inst", k + ".jpg"), Poster(g, 960, 540));
    Write(Path.Combine(root, "potrait", "inst", k + ".jpg"), Poster(g, 540, 960));
}
for (int k = 1; k <= 5; k++)
    Write(Path.Combine(root, code, "native", k + ".jpg"), Icon(games[k - 1], 256));

// Comma-separated with no line end: the top-new-games reading splits at commas only.
string instLinks = string.Join(",", games.Select(g => g.StoreLink));
File.WriteAllText(Path.Combine(root, "inst", "inst_links.html"), instLinks);
File.WriteAllText(Path.Combine(root, "potrait", "inst", "inst_links.html"), instLinks);
var five = games.Take(5).ToArray();
// Five links are followed by five names in one comma-separated line, so entry 1 belongs with entry
// 6. A comma inside a name would shift the entries after it.
File.WriteAllText(Path.Combine(root, code, "native", "native_links_" + code + ".html"),
    string.Join(",", five.Select(g => g.StoreLink)) + "," + string.Join(",", five.Select(g => g.Name)));
Console.WriteLine("wrote the sample content for account " + code + " to " + root);
return 0;

static Canvas Poster(SampleGame g, int w, int h)
{
    var c = new Canvas(w, h);
    c.VerticalGradient(g.Sky, g.Ground);
    // Taking the longer side gives both orientations the same stripe period: 960 / 24 = 40.
    c.Stripes(Math.Max(w, h) / 24, 0.12f);
    c.Disc(w * 3 / 4, h / 4, Math.Min(w, h) / 7, (255, 236, 160));
    int ground = h * 4 / 5;
    c.Rect(0, ground, w, h - ground, Canvas.Mix(g.Ground, (0, 0, 0), 0.45f));
    c.Ramp(w / 8, ground, w / 2, h / 5, g.Accent);
    // the car in mid-air over the ramp
    int carW = w / 7, carH = carW / 3, carX = w * 5 / 8, carY = ground - h / 3;
    // On a 960 by 540 poster the ground is at 432, which puts the body at (600, 252), 137 wide and
    // 45 high. The cabin and wheels are placed relative to it.
    c.Rect(carX, carY, carW, carH, g.Accent);
    c.Rect(carX + carW / 5, carY - carH * 2 / 3, carW * 3 / 5, carH * 2 / 3, Canvas.Mix(g.Accent, (255, 255, 255), 0.35f));
    c.Disc(carX + carW / 5, carY + carH, carH / 2, (25, 25, 30));
    c.Disc(carX + carW * 4 / 5, carY + carH, carH / 2, (25, 25, 30));
    // Picks the largest block size that keeps the name within about three quarters of the width
    // and a block within h / 12, but not below 3, so a very long name can run wider.
    int scale = Math.Max(3, Math.Min(w * 3 / 4 / BlockFont.Measure(g.Name), h / 12));
    // The dark copy goes first, half a block down and to the right, so that the white name painted
    // over it gets a shadow.
    c.TextCentred(g.Name, h / 6 + scale / 2, scale, (20, 20, 24), scale / 2);
    c.TextCentred(g.Name, h / 6, scale, (255, 255, 255));
    c.TextCentred("PLAY FREE", h * 9 / 10, Math.Max(2, scale / 2), (255, 255, 255));
    return c;
}

static Canvas Icon(SampleGame g, int size)
{
    var c = new Canvas(size, size);
    c.VerticalGradient(g.Sky, g.Ground);
    c.Disc(size / 2, size / 2, size * 3 / 8, g.Accent);
    c.Ramp(size / 5, size * 3 / 4, size * 3 / 5, size / 3, Canvas.Mix(g.Accent, (255, 255, 255), 0.5f));
    // "Skyline Drift" becomes "SD". Names need single spaces, since an empty word has no first
    // letter.
    string initials = string.Concat(g.Name.Split(' ').Select(w => w[0]));
    c.TextCentred(initials, size / 2 - size / 10, size / 14, (255, 255, 255));
    return c;
}

static void Write(string path, Canvas c)
{
    using (var f = File.Create(path))
        new ImageWriter().WriteJpg(c.Rgb, c.Width, c.Height, ColorComponents.RedGreenBlue, f, 85);
    // PNG copies for looking at the pictures in viewers that take no JPEG
    if (Environment.GetEnvironmentVariable("PROMOART_PREVIEW") is { Length: > 0 } preview)
    {
        Directory.CreateDirectory(preview);
        // Folder names become part of the file name, so same-numbered pictures from different
        // folders do not overwrite each other: out/inst/1.jpg becomes out_inst_1.jpg.png.
        string name = path.Replace(Path.DirectorySeparatorChar, '_').TrimStart('_') + ".png";
        using var p = File.Create(Path.Combine(preview, name));
        new ImageWriter().WritePng(c.Rgb, c.Width, c.Height, ColorComponents.RedGreenBlue, p);
    }
}
