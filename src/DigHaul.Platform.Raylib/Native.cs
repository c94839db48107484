using System.Runtime.InteropServices;

namespace DigHaul.Platform.Raylib;

/// <summary>The few system calls the window needs beyond raylib.</summary>
internal static partial class Native
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int fd, int fd2);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc")]
    private static partial int fflush(IntPtr stream);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>Hands the native heap's free pages back to the system (glibc; elsewhere nothing happens).</summary>
    public static void TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its allocator keeps its own counsel.
        }
    }

    /// <summary>
    /// True when a window can be opened. On Linux this asks the X server named by DISPLAY: with
    /// none, opening a window would end the process with a crash that cannot be caught.
    /// </summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        lock (KeptLock)
        {
            if (keptDisplay != IntPtr.Zero)
                return true;
            try
            {
                // The connection stays open for the click watcher: an X server can take tens of
                // milliseconds to let in a client that follows one which has just hung up.
                keptDisplay = XOpenDisplay(IntPtr.Zero);
                return keptDisplay != IntPtr.Zero;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return false;
            }
        }
    }

    private static readonly object KeptLock = new();
    private static IntPtr keptDisplay;

    /// <summary>
    /// A connection to the X display for the caller to keep and close: the one <see cref="HasDisplay"/>
    /// opened, else a new one; zero when there is no display.
    /// </summary>
    public static IntPtr TakeDisplay()
    {
        lock (KeptLock)
        {
            if (keptDisplay != IntPtr.Zero)
            {
                var display = keptDisplay;
                keptDisplay = IntPtr.Zero;
                return display;
            }
        }
        return XOpenDisplay(IntPtr.Zero);
    }

    /// <summary>
    /// Runs <paramref name="action"/> with the process's standard error sent to nowhere: the
    /// sound library writes dozens of lines there when there is no sound card, and the log
    /// already says so in one.
    /// </summary>
    public static void WithoutStandardError(Action action)
    {
        if (!OperatingSystem.IsLinux())
        {
            action();
            return;
        }
        int saved = -1, sink = -1;
        try
        {
            Console.Error.Flush();
            // A failed flush loses at most a few lines of the sound library's chatter.
            _ = fflush(IntPtr.Zero);
            saved = dup(2);
            sink = Open("/dev/null", 1);
            if (saved >= 0 && sink >= 0)
                dup2(sink, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            saved = -1;
        }
        try
        {
            action();
        }
        finally
        {
            if (saved >= 0)
            {
                _ = fflush(IntPtr.Zero);
                dup2(saved, 2);
                close(saved);
            }
            if (sink >= 0)
                close(sink);
        }
    }

    private const uint GlDepthBufferBit = 0x100;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClearLinux(uint mask);

    [LibraryImport("opengl32.dll", EntryPoint = "glClear")]
    private static partial void GlClearWindows(uint mask);

    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glClear")]
    private static partial void GlClearMac(uint mask);

    private static bool depthClearMissing;

    /// <summary>Clears the depth buffer alone (raylib clears colour and depth together). False where the call is not available.</summary>
    public static bool ClearDepth() =>
        CallGl(ref depthClearMissing, static () => GlClearWindows(GlDepthBufferBit), static () => GlClearMac(GlDepthBufferBit), static () => GlClearLinux(GlDepthBufferBit));

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlushLinux();

    [LibraryImport("opengl32.dll", EntryPoint = "glFlush")]
    private static partial void GlFlushWindows();

    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glFlush")]
    private static partial void GlFlushMac();

    private static bool flushMissing;

    /// <summary>
    /// Hands the draws issued so far to the renderer to be carried out while more are issued.
    /// A software renderer only sets them aside (sorted into tiles) until something asks for the
    /// pixels; without this its threads would start filling in the frame only at the present.
    /// </summary>
    public static void Flush() => CallGl(ref flushMissing, GlFlushWindows, GlFlushMac, GlFlushLinux);

    /// <summary>
    /// Calls an OpenGL function that raylib does not offer, from this system's library. False, and
    /// never tried again, where the library or the function is missing.
    /// </summary>
    private static bool CallGl(ref bool missing, Action windows, Action mac, Action linux)
    {
        if (missing)
            return false;
        try
        {
            if (OperatingSystem.IsWindows())
                windows();
            else if (OperatingSystem.IsMacOS())
                mac();
            else
                linux();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            missing = true;
            return false;
        }
    }

    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureMinFilter = 0x2801;
    private const int GlTextureMagFilter = 0x2800;
    private const int GlNearest = 0x2600;
    private const int GlTextureCompareMode = 0x884C;
    private const int GlTextureCompareFunc = 0x884D;
    private const int GlCompareRefToTexture = 0x884E;
    private const int GlLessOrEqual = 0x0203;

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void GlTexParameterLinux(int target, int name, int value);

    [LibraryImport("opengl32.dll", EntryPoint = "glTexParameteri")]
    private static partial void GlTexParameterWindows(int target, int name, int value);

    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glTexParameteri")]
    private static partial void GlTexParameterMac(int target, int name, int value);

    private static void TexParameter(int name, int value)
    {
        if (OperatingSystem.IsWindows())
            GlTexParameterWindows(GlTexture2D, name, value);
        else if (OperatingSystem.IsMacOS())
            GlTexParameterMac(GlTexture2D, name, value);
        else
            GlTexParameterLinux(GlTexture2D, name, value);
    }

    private const int GlDepthComponent = 0x1902;
    private const int GlDepthComponent16 = 0x81A5;
    private const int GlUnsignedShort = 0x1403;

    [LibraryImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    private static partial void GlTexImageLinux(int target, int level, int internalFormat, int width, int height, int border, int format, int type, IntPtr pixels);

    [LibraryImport("opengl32.dll", EntryPoint = "glTexImage2D")]
    private static partial void GlTexImageWindows(int target, int level, int internalFormat, int width, int height, int border, int format, int type, IntPtr pixels);

    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glTexImage2D")]
    private static partial void GlTexImageMac(int target, int level, int internalFormat, int width, int height, int border, int format, int type, IntPtr pixels);

    /// <summary>
    /// Makes the bound texture a square depth texture of 16 bits a texel: half the memory of the
    /// usual 24 in 32, and steps of a millimetre or two over a shadow map's depth, well under its
    /// bias. False where the call is not available (the texture keeps its own format).
    /// </summary>
    public static bool MakeDepth16(int size)
    {
        try
        {
            if (OperatingSystem.IsWindows())
                GlTexImageWindows(GlTexture2D, 0, GlDepthComponent16, size, size, 0, GlDepthComponent, GlUnsignedShort, IntPtr.Zero);
            else if (OperatingSystem.IsMacOS())
                GlTexImageMac(GlTexture2D, 0, GlDepthComponent16, size, size, 0, GlDepthComponent, GlUnsignedShort, IntPtr.Zero);
            else
                GlTexImageLinux(GlTexture2D, 0, GlDepthComponent16, size, size, 0, GlDepthComponent, GlUnsignedShort, IntPtr.Zero);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Makes the bound depth texture compare as it is sampled (1 lit, 0 in shadow), texel by
    /// texel: the shader blends neighbouring compares itself, which the software renderer does
    /// faster than its own filtered compare. False where the call is not available.
    /// </summary>
    public static bool MakeShadowSampler()
    {
        try
        {
            TexParameter(GlTextureMinFilter, GlNearest);
            TexParameter(GlTextureMagFilter, GlNearest);
            TexParameter(GlTextureCompareMode, GlCompareRefToTexture);
            TexParameter(GlTextureCompareFunc, GlLessOrEqual);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
