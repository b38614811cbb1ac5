/*
 * Puts the cloud store behind an HTTP server. StartAsync is the way in: it builds the server, lets
 * Map bind the routes, and then starts listening. Ordinary handlers run inside Guarded, which
 * turns exceptions into error answers; they identify the user with Caller, read the body as strict
 * JSON where they need one, make a store call and write its result. Listen handles its own errors
 * instead, because its response stays open as an event stream fed by store callbacks through a
 * channel. The host borrows the store and does not dispose it.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Cellblast.Cloud;
using Cellblast.Cloud.Database;
using Cellblast.Cloud.Http;
using Cellblast.Cloud.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Cellblast.Server;

/// <summary>Serves a <see cref="CloudStore"/> over HTTP as <see cref="CloudWire"/> describes. Each call acts
/// for the user of its bearer token; the store's access rules decide the rest. Sign-ins count against the
/// caller's address (<see cref="Cloud.Accounts.SignInGuard"/>), anonymous analytics are limited per address, and
/// every failure of the server itself is logged with its cause.</summary>
public sealed class CloudHost : IAsyncDisposable
{
    /// <summary>
    /// Enforced by Kestrel while a body is read; passing it throws BadHttpRequestException, which
    /// Guarded answers as a refused body.
    /// </summary>
    private const int MaxBodyBytes = 1024 * 1024;

    /// <summary>Bytes of unsent frames one listener stream may hold; a stream that falls further behind is closed
    /// (its client reconnects and starts again from the current value).</summary>
    public const long MaxQueuedBytesPerListener = 1024 * 1024;

    /// <summary>Events an anonymous caller's address may send per minute.</summary>
    public const int AnonymousEventsPerMinute = 10;

    /// <summary>
    /// Longest silence on a listener stream before Listen sends a comment line; the wait starts
    /// anew after each frame.
    /// </summary>
    private static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(15);
    /// <summary>
    /// Throws on bad bytes instead of replacing them, so damaged text is refused rather than stored
    /// altered.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    /// <summary>
    /// The depth limit also bounds the recursion in CheckTextOf.
    /// </summary>
    private static readonly JsonDocumentOptions StrictJson = new() { AllowDuplicateProperties = false, MaxDepth = 64 };

    private readonly WebApplication _app;
    private readonly CloudStore _store;
    private readonly Action<string> _log;
    /// <summary>
    /// Keyed by caller address and shared by all requests; LogEvent consults it for callers who are
    /// not signed in.
    /// </summary>
    private readonly RateWindow _anonymousEvents;

    private CloudHost(WebApplication app, CloudStore store, Action<string> log)
    {
        _app = app;
        _store = store;
        // Escaping happens here for every line, so the methods below pass raw text, request paths
        // included.
        _log = line => log(Rooms.LogText.Escape(line));
        _anonymousEvents = new RateWindow(AnonymousEventsPerMinute, TimeSpan.FromMinutes(1), TimeProvider.System);
    }

    /// <summary>The address the server listens on (with the real port when 0 was asked for).</summary>
    public Uri Address { get; private set; } = null!;

    /// <param name="log">Where the host's lines go (escaped); the store's own log when null.</param>
    public static async Task<CloudHost> StartAsync(CloudStore store, IPAddress address, int port, Action<string>? log = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Drops the framework's own log output; what the host reports goes through _log.
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k =>
        {
            k.Listen(address, port);
            k.Limits.MaxRequestBodySize = MaxBodyBytes;
            k.AddServerHeader = false;
        });
        var app = builder.Build();
        var host = new CloudHost(app, store, log ?? store.Log);
        // Routes are bound before the server starts, so the first request already finds them.
        host.Map(app);
        await app.StartAsync().ConfigureAwait(false);
        // Can be read only after the start, when the system has chosen the port if 0 was asked
        // for. The single Listen call above gives one address.
        host.Address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
        return host;
    }

    /// <summary>
    /// The "{**path}" part takes the whole rest of the URL, slashes included, so "players/u1" after
    /// a prefix arrives as one string. It may be missing, which the handlers turn into an empty
    /// path before parsing.
    /// </summary>
    private void Map(WebApplication app)
    {
        app.MapPost(CloudWire.CreateAccount, ctx => Authenticate(ctx, create: true));
        app.MapPost(CloudWire.SignIn, ctx => Authenticate(ctx, create: false));
        app.MapPost(CloudWire.SignOut, SignOut);
        app.MapPost(CloudWire.Renew, Renew);
        app.MapPost(CloudWire.AddPrefix + "{**path}", Add);
        app.MapPost(CloudWire.TakeAndAddPrefix + "{**path}", TakeAndAdd);
        app.MapGet(CloudWire.DatabasePrefix + "{**path}", ReadOrQuery);
        app.MapPut(CloudWire.DatabasePrefix + "{**path}", Write);
        app.MapDelete(CloudWire.DatabasePrefix + "{**path}", Remove);
        app.MapGet(CloudWire.ListenPrefix + "{**path}", Listen);
        app.MapPost(CloudWire.Analytics, LogEvent);
    }

    /// <summary>
    /// Creating an account and signing in share this path and the same answer, so a new account is
    /// signed in at once.
    /// </summary>
    private async Task Authenticate(HttpContext ctx, bool create)
    {
        await Guarded(ctx, async () =>
        {
            var credentials = await ReadBody<CloudWire.Credentials>(ctx);
            if (credentials.Email == null || credentials.Password == null) throw new CloudException(CloudErrorCode.InvalidValue, "E-mail and password are required.");
            var address = ctx.Connection.RemoteIpAddress?.ToString();
            var user = create
                ? await _store.CreateAccountAsync(credentials.Email, credentials.Password, address)
                : await _store.SignInAsync(credentials.Email, credentials.Password, address);
            // Reached only when the store accepted the credentials; a refusal throws before any
            // session is issued.
            var token = _store.IssueSession(user.UserId);
            await ctx.Response.WriteAsJsonAsync(new CloudWire.Session(user.UserId, user.Email, user.DisplayName, token, LifetimeSeconds), CloudWire.Json, ctx.RequestAborted);
        });
    }

    /// <summary>
    /// Sent with new and renewed sessions alike, so the client knows how long its token lasts;
    /// fractions of a second are dropped.
    /// </summary>
    private static long LifetimeSeconds => (long)CloudStore.SessionLifetime.TotalSeconds;

    /// <summary>
    /// A call without a bearer token has nothing to revoke and also gets 204.
    /// </summary>
    private Task SignOut(HttpContext ctx) => Guarded(ctx, () =>
    {
        if (BearerToken(ctx) is { } token) _store.RevokeSession(token);
        ctx.Response.StatusCode = StatusCodes.Status204NoContent;
        return Task.CompletedTask;
    });

    private Task Renew(HttpContext ctx) => Guarded(ctx, async () =>
    {
        // Unlike Caller, a missing token is refused here, since an anonymous caller has no session
        // to renew.
        var renewed = BearerToken(ctx) is { } token ? _store.RenewSession(token) : null;
        if (renewed == null) throw new CloudException(CloudErrorCode.NotSignedIn, "The sign-in is not valid or has expired; sign in again.");
        await ctx.Response.WriteAsJsonAsync(new CloudWire.Renewal(renewed, LifetimeSeconds), CloudWire.Json, ctx.RequestAborted);
    });

    private Task Add(HttpContext ctx, string? path) => Guarded(ctx, async () =>
    {
        // The caller and path are checked before the body is read, so an expired sign-in is
        // reported ahead of any fault in the body.
        var who = Caller(ctx);
        var at = CloudPath.Parse(path ?? "");
        var body = await ReadBody<CloudWire.AddBody>(ctx);
        var value = await _store.AddAsync(who, at, body.Amount, body.Floor);
        await ctx.Response.WriteAsJsonAsync(new CloudWire.AddResult(value), CloudWire.Json, ctx.RequestAborted);
    });

    private Task TakeAndAdd(HttpContext ctx, string? path) => Guarded(ctx, async () =>
    {
        var who = Caller(ctx);
        var counter = CloudPath.Parse(path ?? "");
        var body = await ReadBody<CloudWire.TakeAndAddBody>(ctx);
        // A field left out of the body arrives as null, and an explicit JSON null counts as left
        // out too.
        if (body.Taken == null || body.Expected == null) throw new CloudException(CloudErrorCode.InvalidValue, "A take names the node taken and the value it must hold.");
        // The taken node, its expected value and the counter go to the store in one call, so this
        // host leaves no gap between check and change. Here the route's path names the counter,
        // and the body names the node taken.
        var value = await _store.TakeAndAddAsync(who, CloudPath.Parse(body.Taken), body.Expected, counter, body.Amount);
        await ctx.Response.WriteAsJsonAsync(new CloudWire.AddResult(value), CloudWire.Json, ctx.RequestAborted);
    });

    private Task ReadOrQuery(HttpContext ctx, string? path) => Guarded(ctx, async () =>
    {
        var who = Caller(ctx);
        var at = CloudPath.Parse(path ?? "");
        // The mere presence of the order parameter selects a query; without it the node itself is
        // read.
        if (ctx.Request.Query.TryGetValue(CloudWire.OrderByParameter, out var orderBy))
        {
            JsonNode? startAt = null;
            // The start value is JSON, so text needs its quotes: "bob" in quotes is a string, 5 is
            // a number, and a bare bob is refused.
            if (ctx.Request.Query.TryGetValue(CloudWire.StartAtParameter, out var start)) startAt = ParseQueryValue(start.ToString());
            var children = await _store.QueryAsync(who, at, orderBy.ToString(), startAt);
            await ctx.Response.WriteAsJsonAsync(children.Select(c => new CloudWire.QueryEntry(c.Key, c.Value)), CloudWire.Json, ctx.RequestAborted);
        }
        else
        {
            var value = await _store.ReadAsync(who, at);
            ctx.Response.ContentType = "application/json";
            // A node without a value is answered as JSON null with status 200, not as an error.
            await ctx.Response.WriteAsync(value?.ToJsonString() ?? "null", ctx.RequestAborted);
        }
    });

    private Task Write(HttpContext ctx, string? path) => Guarded(ctx, async () =>
    {
        var who = Caller(ctx);
        var at = CloudPath.Parse(path ?? "");
        // A body of JSON null yields a null value, which reaches SetAsync just as Remove's null
        // does.
        var value = await ReadJson(ctx);
        await _store.SetAsync(who, at, value);
        ctx.Response.StatusCode = StatusCodes.Status204NoContent;
    });

    private Task Remove(HttpContext ctx, string? path) => Guarded(ctx, async () =>
    {
        await _store.SetAsync(Caller(ctx), CloudPath.Parse(path ?? ""), null);
        ctx.Response.StatusCode = StatusCodes.Status204NoContent;
    });

    private Task LogEvent(HttpContext ctx) => Guarded(ctx, async () =>
    {
        var who = Caller(ctx);
        var body = await ReadBody<CloudWire.AnalyticsEventBody>(ctx);
        // Checked before the rate window, so an event without a name uses up none of the address's
        // allowance.
        if (body.Name == null) throw new CloudException(CloudErrorCode.InvalidValue, "An event name is required.");
        // Signed-in callers skip the window because the user check comes first. Callers whose
        // address is unknown share the empty key.
        if (who.UserId == null && !_anonymousEvents.TryUse(ctx.Connection.RemoteIpAddress?.ToString() ?? ""))
            throw new CloudException(CloudErrorCode.TooManyRequests, $"At most {AnonymousEventsPerMinute} events a minute are taken before sign-in.");
        await _store.LogEventAsync(who.UserId, body.Name, body.ParameterName, body.Value);
        ctx.Response.StatusCode = StatusCodes.Status204NoContent;
    });

    /// <summary>A server-sent event stream: the current value, then every change; a keep-alive comment
    /// every 15 s. A stream whose unsent frames pass <see cref="MaxQueuedBytesPerListener"/> is closed: the
    /// client reconnects and gets the value as it is then, and a client that never reads costs a bounded amount.</summary>
    private async Task Listen(HttpContext ctx, string? path)
    {
        Principal who;
        CloudPath at;
        // These checks come before the stream opens, while a refusal can still be sent as a normal
        // status and error body. Once the headers are out, Fail can do nothing.
        try
        {
            who = Caller(ctx);
            at = CloudPath.Parse(path ?? "");
            if (!AccessRules.CanRead(who, at)) throw CloudException.PermissionDenied(at.Text);
        }
        catch (CloudException e)
        {
            await Fail(ctx, e);
            return;
        }
        // Unbounded so that TryWrite never makes the store's callback wait; Post sets the limit
        // itself through the queued sum. The loop below is the one reader, as SingleReader
        // requires.
        var frames = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
        // Total length of the frames posted but not yet taken by the loop. Callbacks and the loop
        // may change it from different threads, hence the Interlocked calls.
        long queued = 0;
        var fellBehind = 0;
        // Adds first and checks the new sum: with 1,000,000 queued, a frame of 60,000 makes
        // 1,060,000, which passes the limit of 1,048,576, so the frame is dropped and the stream
        // closed.
        void Post(string frame)
        {
            if (Interlocked.Add(ref queued, frame.Length) <= MaxQueuedBytesPerListener)
            {
                frames.Writer.TryWrite(frame);
                return;
            }
            // Exchange returns the old value, so only the first call over the limit closes the
            // stream.
            if (Interlocked.Exchange(ref fellBehind, 1) == 1) return;
            // The writer below may be stuck on a client that does not read: ending the connection frees it.
            frames.Writer.TryComplete();
            ctx.Abort();
        }
        ctx.Response.ContentType = "text/event-stream";
        ctx.Response.Headers.CacheControl = "no-cache";
        // Subscribed only after the channel and Post exist, so a value delivered during this call
        // is kept. Each frame ends with an empty line, which closes a server-sent event, and the
        // compact JSON holds no line break that would split its data line.
        using var subscription = _store.Listen(who, at,
            value => Post("event: value\ndata: " + (value?.ToJsonString() ?? "null") + "\n\n"),
            error =>
            {
                Post("event: error\ndata: " + JsonSerializer.Serialize(new CloudWire.ErrorBody(error.Code.ToString(), error.Message), CloudWire.Json) + "\n\n");
                // Completing the channel lets the loop send what is queued, this error frame
                // included, and then end.
                frames.Writer.TryComplete();
            });
        // Fires when the client goes away or the server begins to stop; without the second, open
        // streams would hold up the shutdown.
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, _app.Lifetime.ApplicationStopping);
        try
        {
            // Sends the headers at once, so the client sees the stream open even before a first
            // value.
            await ctx.Response.Body.FlushAsync(stop.Token);
            while (true)
            {
                // A fresh timer for each turn, linked to stop, so a cancelled wait means either 15
                // quiet seconds or the end of the stream.
                using var wait = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
                wait.CancelAfter(KeepAlive);
                string frame;
                try
                {
                    // False once the channel is completed and emptied, which ends the stream
                    // normally.
                    if (!await frames.Reader.WaitToReadAsync(wait.Token)) break;
                    frame = frames.Reader.TryRead(out var f) ? f : "";
                    // Released when taken from the channel, so a frame being written no longer
                    // counts against the limit.
                    Interlocked.Add(ref queued, -frame.Length);
                }
                catch (OperationCanceledException) when (!stop.IsCancellationRequested)
                {
                    // Reached only when the timer ran out while stop was still quiet. Event stream
                    // clients ignore a line that begins with a colon.
                    frame = ": keep-alive\n\n";
                }
                await ctx.Response.WriteAsync(frame, stop.Token);
                await ctx.Response.Body.FlushAsync(stop.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The client went away or the server is stopping.
        }
        // Logged here, after the loop, so a stream leaves at most one such line.
        if (fellBehind == 1) _log($"A listener stream on '{at.Text}' fell {MaxQueuedBytesPerListener} bytes behind and was closed.");
    }

    /// <summary>
    /// Without an Authorization header the caller is anonymous. With one, it must hold a bearer
    /// token of a live session: another scheme or an expired token throws, rather than quietly
    /// continuing as anonymous.
    /// </summary>
    private Principal Caller(HttpContext ctx)
    {
        if (ctx.Request.Headers.Authorization.ToString().Length == 0) return Principal.Anonymous;
        var uid = BearerToken(ctx) is { } token ? _store.ResolveSession(token) : null;
        return uid != null ? Principal.User(uid) : throw new CloudException(CloudErrorCode.NotSignedIn, "The sign-in is not valid or has expired; sign in again.");
    }

    /// <summary>
    /// The scheme is matched in any letter case: "bearer abc" gives "abc", while a bare scheme or
    /// another one gives null.
    /// </summary>
    private static string? BearerToken(HttpContext ctx)
    {
        var header = ctx.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        return header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) && header.Length > scheme.Length ? header[scheme.Length..].Trim() : null;
    }

    /// <summary>The body as strict JSON: "application/json", valid UTF-8, no duplicate key, no lone surrogate.
    /// Anything else is a <see cref="CloudErrorCode.InvalidValue"/> naming what was wrong.</summary>
    private static async Task<JsonNode?> ReadJson(HttpContext ctx)
    {
        // Only the media type is compared, so "application/json; charset=utf-8" passes as well.
        if (!MediaTypeHeaderValue.TryParse(ctx.Request.ContentType, out var type) || !string.Equals(type.MediaType, "application/json", StringComparison.OrdinalIgnoreCase))
            throw BadBody("it must be sent as application/json");
        using var buffer = new MemoryStream();
        await ctx.Request.Body.CopyToAsync(buffer, ctx.RequestAborted);
        string text;
        try
        {
            // GetBuffer avoids a copy, but its array can be longer than the content, so the length
            // is passed along.
            text = StrictUtf8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (DecoderFallbackException)
        {
            throw BadBody("it is not valid UTF-8");
        }
        JsonNode? node;
        try
        {
            // An empty body is not JSON and is refused; the literal null parses to a null node,
            // which is returned as such.
            node = JsonNode.Parse(text, documentOptions: StrictJson);
        }
        catch (JsonException e)
        {
            throw BadBody(e.Message);
        }
        catch (InvalidOperationException)
        {
            throw BadBody("a key holds a lone surrogate");
        }
        // Runs before Materialize, so refused text gets no further.
        CheckText(node);
        return CloudValue.Materialize(node);
    }

    /// <summary>
    /// Holds a query value to the same parse options and text checks as a request body.
    /// </summary>
    private static JsonNode? ParseQueryValue(string text)
    {
        try
        {
            var node = JsonNode.Parse(text, documentOptions: StrictJson);
            CheckText(node);
            return CloudValue.Materialize(node);
        }
        catch (JsonException e)
        {
            throw new CloudException(CloudErrorCode.InvalidValue, "The query value is not JSON: " + e.Message);
        }
    }

    private static async Task<T> ReadBody<T>(HttpContext ctx) where T : class
    {
        var node = await ReadJson(ctx);
        try
        {
            // A body of JSON null deserializes to null and is refused as empty. Fields merely left
            // out pass, so the handlers test those they need.
            return node.Deserialize<T>(CloudWire.Json) ?? throw BadBody("it is empty");
        }
        catch (JsonException e)
        {
            throw BadBody(e.Message);
        }
    }

    /// <summary>Refuses keys and strings holding half of a surrogate pair: such text has no UTF-8 form to store.</summary>
    private static void CheckText(JsonNode? node)
    {
        try
        {
            CheckTextOf(node);
        }
        catch (InvalidOperationException)
        {
            // The reader refuses to turn an escaped lone surrogate into text.
            throw BadBody("a key or a string holds a lone surrogate");
        }
    }

    /// <summary>
    /// Walks the whole tree, checking object keys as well as string values; numbers, booleans and
    /// nulls match no case and pass.
    /// </summary>
    private static void CheckTextOf(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (key, child) in obj)
                {
                    if (!IsWellFormed(key)) throw BadBody("a key holds a lone surrogate");
                    CheckTextOf(child);
                }
                break;
            case JsonArray array:
                foreach (var child in array) CheckTextOf(child);
                break;
            case JsonValue value when value.GetValueKind() == JsonValueKind.String:
                if (!IsWellFormed(value.GetValue<string>())) throw BadBody("a string holds a lone surrogate");
                break;
        }
    }

    /// <summary>
    /// A high surrogate followed by a low one is skipped as a pair: U+D83D U+DE00 passes. U+D83D at
    /// the end of the text, or U+DE00 without a high one before it, returns false.
    /// </summary>
    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return false;
        }
        return true;
    }

    /// <summary>
    /// Builds the exception without throwing it, so callers can use it in a throw expression or
    /// hand it straight to Fail.
    /// </summary>
    private static CloudException BadBody(string why) => new(CloudErrorCode.InvalidValue, "The request body is not accepted: " + why + ".");

    /// <summary>Runs a handler; cloud errors become their status and an error body. Any other failure is the
    /// server's own: it is logged with its cause and answered 500 without details.</summary>
    private async Task Guarded(HttpContext ctx, Func<Task> handler)
    {
        try
        {
            await handler();
        }
        catch (CloudException e)
        {
            // Refusals caused by the request are answered without a log line; only codes with a
            // server error status are logged.
            if (CloudWire.StatusOf(e.Code) >= 500) _log($"{ctx.Request.Method} {ctx.Request.Path.Value} failed: {e.Message}");
            await Fail(ctx, e);
        }
        catch (BadHttpRequestException e)
        {
            await Fail(ctx, BadBody(e.Message));
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            // The client went away.
        }
        catch (Exception e)
        {
            // Logs the exception with its stack trace, while the client gets only the general
            // message. A cancellation that did not come from the client leaving ends up here too.
            _log($"{ctx.Request.Method} {ctx.Request.Path.Value} failed: {e}");
            await Fail(ctx, new CloudException(CloudErrorCode.Internal, "The server could not carry out the request; the cause is in its log."));
        }
    }

    private static async Task Fail(HttpContext ctx, CloudException e)
    {
        // Once the response has started, its status and headers are sent and cannot change, so the
        // error is not written.
        if (ctx.Response.HasStarted) return;
        ctx.Response.StatusCode = CloudWire.StatusOf(e.Code);
        await ctx.Response.WriteAsJsonAsync(CloudWire.ErrorBody.From(e), CloudWire.Json);
    }

    /// <summary>
    /// Gives running requests up to five seconds to finish before the server is disposed. Stopping
    /// also ends the listener streams, which watch for it. The store stays open for its owner to
    /// close.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
            await _app.StopAsync(timeout.Token).ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
