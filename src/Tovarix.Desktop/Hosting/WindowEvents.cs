using System.Runtime.InteropServices;

namespace Tovarix.Desktop.Hosting;

/// <summary>
/// Waits for the window's next X event or a time-out, whichever comes first, so the frame loop sleeps until
/// the next frame is due and still answers input the moment it arrives, instead of waking sixty times a
/// second to poll a window that mostly has nothing to say. Null where the window is not an X11 window with
/// a current GLX context (another system, Wayland): the loop then polls.
/// </summary>
internal sealed partial class WindowEvents
{
    private const short PollIn = 1;
    private const int QueuedAlready = 0;

    private const int EventFdFlags = 0x800 | 0x80000; // non-blocking, closed on exec

    private readonly nint _display;
    private readonly int _fd;
    // Written by other threads to end a wait early (work queued for the frame's thread); -1 where there is none.
    private readonly int _wake;

    private WindowEvents(nint display, int fd, int wake)
    {
        _display = display;
        _fd = fd;
        _wake = wake;
    }

    /// <summary>Call on the window's thread once it is open: the window library's connection is the current context's.</summary>
    public static WindowEvents? Open()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("TOVARIX_POLL_WINDOW") == "1") return null;
        try
        {
            var display = GlXGetCurrentDisplay();
            if (display == 0) return null;
            var fd = XConnectionNumber(display);
            return fd < 0 ? null : new WindowEvents(display, fd, EventFd(0, EventFdFlags));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Returns when an event is waiting to be polled or after <paramref name="seconds"/>.</summary>
    public unsafe void Wait(double seconds)
    {
        // Events the connection already read (while drawing, say) sit in its queue, not on the socket.
        if (XEventsQueued(_display, QueuedAlready) > 0) return;
        // Rounded up: waking a little late is harmless, waking early would spin.
        var ms = (int)Math.Ceiling(Math.Max(0, seconds) * 1000);
        var fds = stackalloc PollFd[2];
        fds[0] = new PollFd { Fd = _fd, Events = PollIn };
        fds[1] = new PollFd { Fd = _wake, Events = PollIn };
        Poll(fds, _wake >= 0 ? 2u : 1u, ms);
        if (_wake >= 0 && (fds[1].Revents & PollIn) != 0)
        {
            ulong count;
            Read(_wake, &count, sizeof(ulong));
        }
    }

    /// <summary>Ends the current or the next wait at once; safe from any thread.</summary>
    public unsafe void Wake()
    {
        if (_wake < 0) return;
        ulong one = 1;
        Write(_wake, &one, sizeof(ulong));
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDisplay")] private static partial nint GlXGetCurrentDisplay();
    [LibraryImport("libX11.so.6", EntryPoint = "XConnectionNumber")] private static partial int XConnectionNumber(nint display);
    [LibraryImport("libX11.so.6", EntryPoint = "XEventsQueued")] private static partial int XEventsQueued(nint display, int mode);
    [LibraryImport("libc", EntryPoint = "eventfd")] private static partial int EventFd(uint initial, int flags);
    [LibraryImport("libc", EntryPoint = "read")] private static unsafe partial nint Read(int fd, void* buffer, nuint count);
    [LibraryImport("libc", EntryPoint = "write")] private static unsafe partial nint Write(int fd, void* buffer, nuint count);
    [LibraryImport("libc", EntryPoint = "poll")] private static unsafe partial int Poll(PollFd* fds, nuint count, int timeoutMs);
}
