namespace Tessera.AssetGen.Board;

/// <summary>How every picture generator writes its files: under the assets folder, folders made as needed, each path listed.</summary>
public static class ArtFiles
{
    public static void Save(string assets, List<string> written, Painter picture, string relative)
    {
        var path = Path.Combine(assets, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        picture.Save(path);
        written.Add(path);
    }
}
