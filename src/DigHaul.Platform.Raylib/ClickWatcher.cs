using System.Diagnostics;
using System.Runtime.InteropServices;

namespace DigHaul.Platform.Raylib;

/// <summary>
/// Catches mouse clicks that go down and up between two frames, which raylib's per-frame button
/// state loses. A thread asks the X server for the button state every millisecond on its own
/// connection and counts short clicks; the input takes them only when raylib saw nothing.
/// </summary>
internal sealed partial class ClickWatcher : IDisposable
{
    private const uint Button1Mask = 1 << 8;

    /// <summary>A click held longer than this spans a frame, and raylib sees it itself.</summary>
    private static readonly TimeSpan Quick = TimeSpan.FromMilliseconds(30);

    private readonly Thread thread;
    private readonly IntPtr display;
    private volatile bool stop;
    private int clicks;

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryPointer(IntPtr display, nint window, out nint root, out nint child, out int rootX, out int rootY, out int x, out int y, out uint mask);

    private ClickWatcher(IntPtr display)
    {
        this.display = display;
        thread = new Thread(Watch) { IsBackground = true, Name = "click watcher" };
        thread.Start();
    }

    /// <summary>Starts watching on an X display; null elsewhere or when the display cannot be reached.</summary>
    public static ClickWatcher? Start()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            var display = Native.TakeDisplay();
            return display == IntPtr.Zero ? null : new ClickWatcher(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Short clicks since the last call.</summary>
    public int Take() => Interlocked.Exchange(ref clicks, 0);

    private void Watch()
    {
        var root = XDefaultRootWindow(display);
        var down = false;
        long since = 0;
        while (!stop)
        {
            if (XQueryPointer(display, root, out _, out _, out _, out _, out _, out _, out var mask) != 0)
            {
                var now = (mask & Button1Mask) != 0;
                if (now && !down)
                    since = Stopwatch.GetTimestamp();
                else if (!now && down && Stopwatch.GetElapsedTime(since) <= Quick)
                    Interlocked.Increment(ref clicks);
                down = now;
            }
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        stop = true;
        thread.Join();
        _ = XCloseDisplay(display);
    }
}
