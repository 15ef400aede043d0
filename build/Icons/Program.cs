using Palisade.Art;

// icons OUT_DIR: writes palisade.png (256 pixels), palisade.ico and palisade.icns into OUT_DIR.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: icons OUT_DIR");
    return 2;
}
Directory.CreateDirectory(args[0]);
File.WriteAllBytes(Path.Combine(args[0], "palisade.png"), IconFiles.Png(256));
File.WriteAllBytes(Path.Combine(args[0], "palisade.ico"), IconFiles.Ico());
File.WriteAllBytes(Path.Combine(args[0], "palisade.icns"), IconFiles.Icns());
return 0;
