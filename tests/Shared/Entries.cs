using System.Runtime.InteropServices;
using Xunit;

namespace CardBattler.TestSupport;

/// <summary>What lies at the save's names need not be a plain file: links, pipes, folders, endless streams.</summary>
public static partial class Entries
{
    public enum Kind { Folder, LinkToEndlessStream, NamedPipe, LinkToNothing, LinkLoop, Oversized }

    /// <summary>Makes an entry of the kind at the path; what it is shows in the warning that names it.</summary>
    public static void Make(Kind kind, string path)
    {
        switch (kind)
        {
            case Kind.Folder:
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case Kind.LinkToEndlessStream:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Kind.NamedPipe:
                Assert.Equal(0, mkfifo(path, 0x1B6));
                break;
            case Kind.LinkToNothing:
                File.CreateSymbolicLink(path, path + ".gone");
                break;
            case Kind.LinkLoop:
                File.CreateSymbolicLink(path, path + ".loop");
                File.CreateSymbolicLink(path + ".loop", path);
                break;
            case Kind.Oversized:
                // Sparse: 40 MiB of size, no disk used.
                using (var fs = new FileStream(path, FileMode.CreateNew)) fs.SetLength(40L << 20);
                break;
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int mkfifo(string path, uint mode);

    /// <summary>Runs the action on a thread of its own and fails, rather than hangs, when it does not end in time.</summary>
    public static T WithinSeconds<T>(double seconds, Func<T> action)
    {
        T result = default!;
        Exception? failure = null;
        var t = new Thread(() =>
        {
            try { result = action(); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true };
        t.Start();
        Assert.True(t.Join(TimeSpan.FromSeconds(seconds)), $"still busy after {seconds} s: a read that hangs");
        if (failure != null) throw new Xunit.Sdk.XunitException(failure.ToString());
        return result;
    }
}
