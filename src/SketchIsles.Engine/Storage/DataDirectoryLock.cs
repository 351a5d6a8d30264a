namespace SketchIsles.Engine;

/// <summary>
/// One game per data directory: an exclusive lock on a file in it, held for the whole run. The operating system
/// drops the lock when the process ends in any way (kill -9 included), so a crash never leaves the directory locked.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "sketch-isles.lock";

    readonly FileStream _file;

    DataDirectoryLock(FileStream file, string path)
    {
        _file = file;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>Takes the lock of <paramref name="dataDir"/> (which must exist); null when another process holds it.</summary>
    public static DataDirectoryLock? TryAcquire(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        FileStream file;
        try
        {
            // FileShare.None takes an exclusive advisory lock on the file (flock on Linux).
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            return null;
        }
        try
        {
            // The holder's process id, for whoever looks.
            file.SetLength(0);
            var id = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            file.Write(id);
            file.Flush();
        }
        catch (IOException)
        {
        }
        return new DataDirectoryLock(file, path);
    }

    public void Dispose() => _file.Dispose();
}
