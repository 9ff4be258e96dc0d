using Wobbleton.Engine.Storage;

namespace Wobbleton.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Writes_of_one_file_from_many_threads_at_once_all_land_and_leave_no_temporary_file()
    {
        // Worlds booting side by side all rewrite the same profile file: the clean-up after one write must never take
        // the temporary file of the next write, which is renamed and made again under its feet.
        string file = folder.File("reminders.json");
        const int Threads = 8, WritesEach = 150;
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        var writers = new Thread[Threads];
        for (int t = 0; t < Threads; t++)
        {
            byte[] contents = [(byte)('a' + t)];
            writers[t] = new Thread(() =>
            {
                for (int i = 0; i < WritesEach; i++)
                {
                    try { AtomicFile.WriteAllBytes(file, contents); }
                    catch (Exception e) { failures.Enqueue(e); }
                }
            });
        }
        foreach (var writer in writers) writer.Start();
        foreach (var writer in writers) writer.Join();

        Assert.Empty(failures);
        Assert.Single(File.ReadAllBytes(file));
        Assert.Equal([file], Directory.GetFiles(folder.Path));
    }
}
