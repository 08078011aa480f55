namespace Platform;

/// <summary>Work run on a thread made for it, which ends with it.</summary>
public static class OwnThread
{
    /// <summary>
    /// Runs <paramref name="work"/> on a background thread of its own, so that busy pooled threads cannot
    /// hold it up and nothing it leaves on its thread (such as a current runtime) outlives it.
    /// </summary>
    /// <param name="name">The thread's name, as debuggers and traces show it.</param>
    /// <param name="work">What to run; its result or exception completes the task.</param>
    public static Task<T> Run<T>(string name, Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        })
        { IsBackground = true, Name = name };
        thread.Start();
        return done.Task;
    }
}
