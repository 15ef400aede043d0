using System.IO.Compression;
using Palisade.Art;

// The release's helpers, so that making a release needs the .NET SDK alone:
//   icons OUT_DIR        writes palisade.png (256 pixels), palisade.ico and palisade.icns into OUT_DIR
//   zip FOLDER ARCHIVE   zips FOLDER (the folder itself as the archive's top entry), keeping each file's Unix mode
switch (args)
{
    case ["icons", var folder]:
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "palisade.png"), IconFiles.Png(256));
        File.WriteAllBytes(Path.Combine(folder, "palisade.ico"), IconFiles.Ico());
        File.WriteAllBytes(Path.Combine(folder, "palisade.icns"), IconFiles.Icns());
        return 0;
    case ["zip", var folder, var archive]:
        File.Delete(archive);
        // The runtime keeps a file's permissions in the entry on Unix, so programs stay executable when unzipped.
        ZipFile.CreateFromDirectory(folder, archive, CompressionLevel.SmallestSize, includeBaseDirectory: true);
        return 0;
    default:
        Console.Error.WriteLine("usage: packager icons OUT_DIR | packager zip FOLDER ARCHIVE");
        return 2;
}
