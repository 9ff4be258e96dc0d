using System.Runtime.InteropServices;

namespace Wobbleton.Engine.Storage;

/// <summary>What sits at a path.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    /// <summary>A pipe, socket or device: opening a pipe waits for a writer, a device such as /dev/zero never ends.</summary>
    Special,
}

/// <summary>
/// Tells what sits at a path without opening it, so that player files and inputs are only ever read when they
/// are regular files (symbolic links are followed).
/// </summary>
public static partial class FileKinds
{
    public static FileKind Of(string path)
    {
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        if (OperatingSystem.IsLinux() && TryLinuxMode(path, out int mode))
            return (mode & FileTypeMask) == RegularFileType ? FileKind.Regular : FileKind.Special;
        // Windows names its devices; elsewhere a pipe or device reports no length, and readers treat a file
        // without length as empty instead of opening it (see PlayerFile.Read).
        return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? FileKind.Special : FileKind.Regular;
    }

    const int FileTypeMask = 0xF000;   // S_IFMT
    const int RegularFileType = 0x8000; // S_IFREG
    const int CurrentDirectory = -100;  // AT_FDCWD
    const uint TypeField = 0x1;         // STATX_TYPE
    const int StatxSize = 256;          // sizeof(struct statx), the same on every Linux architecture
    const int StatxModeOffset = 28;     // stx_mode, a 16-bit field

    static bool linuxStatUnavailable;

    static unsafe bool TryLinuxMode(string path, out int mode)
    {
        mode = 0;
        if (linuxStatUnavailable) return false;
        byte* buffer = stackalloc byte[StatxSize];
        try
        {
            if (Statx(CurrentDirectory, path, 0, TypeField, buffer) != 0) return false;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            linuxStatUnavailable = true; // a C library older than statx: fall back to the portable check
            return false;
        }
        mode = *(ushort*)(buffer + StatxModeOffset);
        return true;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int directoryFd, string path, int flags, uint mask, byte* result);
}
