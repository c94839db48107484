namespace DigHaul.Platform.Storage;

/// <summary>
/// The few file operations the store makes, behind one seam so that tests can stand in for a
/// read-only or unreadable folder (permissions mean nothing to a test run as root).
/// </summary>
internal class StoreFiles
{
    public static readonly StoreFiles Disk = new();

    public virtual bool Exists(string path) => File.Exists(path);

    public virtual byte[] ReadAll(string path) => File.ReadAllBytes(path);

    public virtual void CreateFolder(string folder) => Directory.CreateDirectory(folder);

    public virtual void Move(string from, string to, bool overwrite) => File.Move(from, to, overwrite);

    /// <summary>Writes the bytes and waits until they are on the disk.</summary>
    public virtual void WriteDurably(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Creates and removes an empty file, to learn whether the folder takes new files.</summary>
    public virtual void Probe(string path)
    {
        using (new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None))
        {
        }
        File.Delete(path);
    }
}
