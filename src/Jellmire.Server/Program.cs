using Jellmire.Server;

// Requests run the store's blocking database calls; a wider pool start keeps a burst from queueing behind the pool's slow growth.
ThreadPool.GetMinThreads(out var workers, out var io);
ThreadPool.SetMinThreads(Math.Max(workers, 128), io);
ServerApp.Build(args).Run();
