using Tiko.Tools.ArtGen;

// Draws and synthesises the game's pictures and sounds into content/. Every run writes the same bytes.
//   dotnet run --project tools/ArtGen                         writes everything
//   dotnet run --project tools/ArtGen -- pictures | sounds    writes one half
//   dotnet run --project tools/ArtGen -- check                regenerates in memory and compares with content/
//   dotnet run --project tools/ArtGen -- contact-sheet out.png   draws every generated picture into one sheet
string command = args.Length > 0 ? args[0] : "all";
string root = Content.Find();
switch (command)
{
    case "all":
        Content.Write(root, Catalog.Pictures().Concat(Catalog.Sounds()).Concat(Catalog.Configs()));
        return 0;
    case "pictures":
        Content.Write(root, Catalog.Pictures().Concat(Catalog.Configs()));
        return 0;
    case "sounds":
        Content.Write(root, Catalog.Sounds().Concat(Catalog.Configs()));
        return 0;
    case "check":
        return Content.Check(root, Catalog.Pictures().Concat(Catalog.Sounds()).Concat(Catalog.Configs()));
    case "contact-sheet":
        string output = args.Length > 1 ? args[1] : "contact-sheet.png";
        File.WriteAllBytes(output, ContactSheet.Draw(root).ToPng());
        Console.WriteLine($"contact sheet written to {Path.GetFullPath(output)}");
        return 0;
    case "crop":
        // crop IN X Y W H OUT: a part of a picture at full size, for looking closely at a sheet.
        var (cw, ch, cpx) = Png.Decode(File.ReadAllBytes(args[1]));
        var full = Canvas.FromRgba(cw, ch, cpx);
        int x0 = int.Parse(args[2]), y0 = int.Parse(args[3]), w0 = int.Parse(args[4]), h0 = int.Parse(args[5]);
        var part = new Canvas(w0, h0);
        part.Draw(full, -x0, -y0, cw, ch);
        File.WriteAllBytes(args[6], part.ToPng());
        return 0;
    default:
        Console.Error.WriteLine($"unknown command '{command}': use all, pictures, sounds, check or contact-sheet OUT.png");
        return 2;
}
