using Jellmire.Server;

// Requests run the store's blocking database calls; a wider pool start keeps a burst from queueing behind the pool's slow growth.
ThreadPool.GetMinThreads(out var workers, out var io);
ThreadPool.SetMinThreads(Math.Max(workers, 128), io);
try
{
    ServerApp.Build(args).Run();
    return 0;
}
catch (InvalidOperationException ex) when (ex.Source is "Jellmire.Server")
{
    // A missing database setting or a schema newer than this server: say so without a stack trace.
    Console.Error.WriteLine(ex.Message);
    return 2;
}
