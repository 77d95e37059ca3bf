using System.Net;
using System.Net.Sockets;

namespace Jellmire.Backend.Tests;

/// <summary>
/// A loopback TCP relay in front of the database that can go silent: connections stay open but
/// nothing passes either way, as when the network to the database is lost (a stopped database on
/// this host refuses at once, which tests no timeout).
/// </summary>
public sealed class DatabaseRelay : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly int target;
    private readonly CancellationTokenSource stop = new();
    private readonly List<TcpClient> sockets = [];
    private volatile TaskCompletionSource open = Opened();

    public DatabaseRelay(int targetPort)
    {
        target = targetPort;
        listener.Start();
        _ = Accept();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>While true, new connections are taken but never answered and open ones carry nothing.</summary>
    public bool Silent
    {
        set
        {
            if (value) open = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            else open.TrySetResult();
        }
    }

    private static TaskCompletionSource Opened()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        done.SetResult();
        return done;
    }

    private async Task Accept()
    {
        try
        {
            while (true)
            {
                var inbound = await listener.AcceptTcpClientAsync(stop.Token);
                var outbound = new TcpClient();
                lock (sockets) sockets.AddRange([inbound, outbound]);
                _ = Relay(inbound, outbound);
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    private async Task Relay(TcpClient inbound, TcpClient outbound)
    {
        try
        {
            await open.Task.WaitAsync(stop.Token);
            await outbound.ConnectAsync(IPAddress.Loopback, target, stop.Token);
            await Task.WhenAny(Pump(inbound, outbound), Pump(outbound, inbound));
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or IOException or ObjectDisposedException) { }
        finally
        {
            inbound.Dispose();
            outbound.Dispose();
        }
    }

    private async Task Pump(TcpClient from, TcpClient to)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            int n;
            while ((n = await from.GetStream().ReadAsync(buffer, stop.Token)) > 0)
            {
                await open.Task.WaitAsync(stop.Token);
                await to.GetStream().WriteAsync(buffer.AsMemory(0, n), stop.Token);
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or IOException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (sockets) foreach (var s in sockets) s.Dispose();
        stop.Dispose();
    }
}
