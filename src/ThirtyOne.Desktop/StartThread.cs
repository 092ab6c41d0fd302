using System.Runtime.InteropServices;

namespace ThirtyOne.Desktop;

/// Work started on a thread of its own without waiting for it: Thread.Start (and the pool's first
/// thread) block the caller until the new thread is up, which can cost the main thread a few
/// milliseconds before the window opens. On Linux the thread is made straight from libc and
/// joins the runtime on its first managed call; elsewhere the pool runs it.
internal static unsafe partial class StartThread
{
    public static Task<T> Run<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Action body = () =>
        {
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
        };
        if (!OperatingSystem.IsLinux() || !TryDetached(body)) Task.Run(body);
        return done.Task;
    }

    private static bool TryDetached(Action body)
    {
        var handle = GCHandle.Alloc(body);
        try
        {
            nint thread;
            if (pthread_create(&thread, null, &Entry, GCHandle.ToIntPtr(handle)) == 0)
            {
                _ = pthread_detach(thread);
                return true;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: the pool does it.
        }
        handle.Free();
        return false;
    }

    [UnmanagedCallersOnly]
    private static nint Entry(nint argument)
    {
        var handle = GCHandle.FromIntPtr(argument);
        var body = (Action)handle.Target!;
        handle.Free();
        body();
        return 0;
    }

    [LibraryImport("libc", EntryPoint = "pthread_create")]
    private static partial int pthread_create(nint* thread, void* attributes, delegate* unmanaged<nint, nint> start, nint argument);

    [LibraryImport("libc", EntryPoint = "pthread_detach")]
    private static partial int pthread_detach(nint thread);
}
