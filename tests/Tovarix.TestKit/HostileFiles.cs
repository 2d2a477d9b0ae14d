using System.Diagnostics;
using System.Text;

namespace Tovarix.TestKit;

/// <summary>What a hostile user or a broken disk puts where one of the game's files should be.</summary>
public enum Hostile
{
    Pipe,
    LinkToDevZero,
    LinkLoop,
    Folder,
    Sparse,
    Utf16,
    Garbage,
}

public static class HostileFiles
{
    /// <summary>Puts <paramref name="kind"/> at <paramref name="path"/>; <paramref name="text"/> is what the UTF-16 copy says.</summary>
    public static void Put(string path, Hostile kind, string text = "{}")
    {
        switch (kind)
        {
            case Hostile.Pipe:
                using (var mkfifo = Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
                break;
            case Hostile.LinkToDevZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Hostile.LinkLoop:
                File.CreateSymbolicLink(path, path + ".other");
                File.CreateSymbolicLink(path + ".other", path);
                break;
            case Hostile.Folder:
                Directory.CreateDirectory(path);
                break;
            case Hostile.Sparse:
                // A gigabyte that takes no room on the disk: only its size says it is not worth reading.
                using (var stream = new FileStream(path, FileMode.Create)) stream.SetLength(1L << 30);
                break;
            case Hostile.Utf16:
                File.WriteAllText(path, text, Encoding.Unicode);
                break;
            case Hostile.Garbage:
                File.WriteAllBytes(path, [0xFF, 0x00, 0xC3, 0x28, 0x7B, 0x0A]);
                break;
        }
    }
}
