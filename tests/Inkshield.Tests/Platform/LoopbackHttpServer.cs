using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Inkshield.Tests.Platform;

/// <summary>What <see cref="LoopbackHttpServer"/> answers to one request.</summary>
/// <param name="Status">The status code.</param>
/// <param name="Body">The body, sent with its Content-Length unless <paramref name="DeclaredLength"/> or <paramref name="StreamBytes"/> say otherwise.</param>
/// <param name="Location">A Location header, for redirects.</param>
/// <param name="Delay">How long to wait before answering at all.</param>
/// <param name="DeclaredLength">A Content-Length to claim instead of the body's own.</param>
/// <param name="StreamBytes">Filler bytes to send after the body, with no Content-Length, until the client stops reading.</param>
/// <param name="TrickleDelay">A pause before each streamed chunk, for a body that arrives too slowly.</param>
/// <param name="OmitLength">Send no Content-Length: the body ends when the connection closes.</param>
/// <param name="Hold">A task to wait for before answering: the test decides when the answer goes out.</param>
public sealed record Reply(
    int Status,
    byte[] Body,
    string? Location = null,
    TimeSpan Delay = default,
    long? DeclaredLength = null,
    long StreamBytes = 0,
    TimeSpan TrickleDelay = default,
    bool OmitLength = false,
    Task? Hold = null)
{
    public static Reply Json(string body) => new(200, Encoding.UTF8.GetBytes(body));

    public static Reply Redirect(string location, int status = 302) => new(status, [], location);
}

/// <summary>
/// A scripted HTTP/1.1 server on 127.0.0.1 and a free port, for tests of code that fetches over
/// HTTP. It accepts at most a bounded number of connections, answers each with one
/// <see cref="Reply"/> and closes it, and stops on <see cref="Dispose"/>, cutting any pending delay.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private const int MaxHeadBytes = 8 * 1024;
    private const int ChunkBytes = 16 * 1024;

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<string, Reply> _reply;
    private readonly int _maxRequests;
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly ConcurrentBag<Task> _handlers = new();
    private readonly Task _acceptLoop;
    private long _bodyBytesSent;
    private int _answered;

    /// <param name="reply">Picks the answer from the request target (path and query).</param>
    public LoopbackHttpServer(Func<string, Reply> reply, int maxRequests = 8)
    {
        _reply = reply;
        _maxRequests = maxRequests;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptLoop = Task.Run(AcceptAsync);
    }

    public LoopbackHttpServer(Reply reply, int maxRequests = 8)
        : this(_ => reply, maxRequests)
    {
    }

    public int Port { get; }

    /// <summary>The request targets seen so far, in order of arrival.</summary>
    public IReadOnlyList<string> Requests => _requests.ToArray();

    /// <summary>Body bytes that reached the client's socket.</summary>
    public long BodyBytesSent => Interlocked.Read(ref _bodyBytesSent);

    /// <summary>Requests whose status line has been sent.</summary>
    public int Answered => Volatile.Read(ref _answered);

    public Uri Address(string target) => new($"http://127.0.0.1:{Port}{target}");

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        Task[] all = [_acceptLoop, .. _handlers];
        try
        {
            Task.WaitAll(all, TimeSpan.FromSeconds(10));
        }
        catch (AggregateException)
        {
            // Handlers end by cancellation or by the client hanging up; neither is a test failure.
        }

        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        for (int i = 0; i < _maxRequests; i++)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            _handlers.Add(Task.Run(() => HandleAsync(client)));
        }
    }

    private async Task HandleAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                string? target = await ReadTargetAsync(stream);
                if (target is null)
                {
                    return;
                }

                _requests.Enqueue(target);
                Reply reply = _reply(target);
                if (reply.Delay > TimeSpan.Zero)
                {
                    await Task.Delay(reply.Delay, _stop.Token);
                }

                if (reply.Hold is not null)
                {
                    await reply.Hold.WaitAsync(_stop.Token);
                }

                await WriteReplyAsync(stream, reply);
            }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client hung up (it refused the body, or gave up waiting), or the test ended.
            }
        }
    }

    private async Task<string?> ReadTargetAsync(NetworkStream stream)
    {
        var head = new byte[MaxHeadBytes];
        int length = 0;
        while (length < head.Length)
        {
            int read = await stream.ReadAsync(head.AsMemory(length), _stop.Token);
            if (read == 0)
            {
                return null;
            }

            length += read;
            string text = Encoding.ASCII.GetString(head, 0, length);
            if (text.Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                // "GET /target HTTP/1.1"
                string[] requestLine = text[..text.IndexOf("\r\n", StringComparison.Ordinal)].Split(' ');
                return requestLine.Length == 3 ? requestLine[1] : null;
            }
        }

        return null;
    }

    private async Task WriteReplyAsync(NetworkStream stream, Reply reply)
    {
        var head = new StringBuilder();
        head.Append($"HTTP/1.1 {reply.Status} Scripted\r\nConnection: close\r\nContent-Type: application/json\r\n");
        if (reply.Location is not null)
        {
            head.Append($"Location: {reply.Location}\r\n");
        }

        if (reply.StreamBytes == 0 && !reply.OmitLength)
        {
            head.Append($"Content-Length: {reply.DeclaredLength ?? reply.Body.Length}\r\n");
        }

        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token);
        Interlocked.Increment(ref _answered);
        await SendBodyAsync(stream, reply.Body);

        var chunk = new byte[ChunkBytes];
        Array.Fill(chunk, (byte)' ');
        for (long left = reply.StreamBytes; left > 0; left -= chunk.Length)
        {
            if (reply.TrickleDelay > TimeSpan.Zero)
            {
                await Task.Delay(reply.TrickleDelay, _stop.Token);
            }

            await SendBodyAsync(stream, chunk.AsMemory(0, (int)Math.Min(chunk.Length, left)));
        }
    }

    private async Task SendBodyAsync(NetworkStream stream, ReadOnlyMemory<byte> bytes)
    {
        if (bytes.Length == 0)
        {
            return;
        }

        await stream.WriteAsync(bytes, _stop.Token);
        Interlocked.Add(ref _bodyBytesSent, bytes.Length);
    }
}
