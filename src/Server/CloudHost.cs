using System.Net;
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
/// for the user of its bearer token; the store's access rules decide the rest.</summary>
public sealed class CloudHost : IAsyncDisposable
{
    private const int MaxBodyBytes = 1024 * 1024;
    private const int MaxQueuedEventsPerListener = 256;
    private static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(15);

    private readonly WebApplication _app;
    private readonly CloudStore _store;

    private CloudHost(WebApplication app, CloudStore store)
    {
        _app = app;
        _store = store;
    }

    /// <summary>The address the server listens on (with the real port when 0 was asked for).</summary>
    public Uri Address { get; private set; } = null!;

    public static async Task<CloudHost> StartAsync(CloudStore store, IPAddress address, int port)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k =>
        {
            k.Listen(address, port);
            k.Limits.MaxRequestBodySize = MaxBodyBytes;
            k.AddServerHeader = false;
        });
        var app = builder.Build();
        var host = new CloudHost(app, store);
        host.Map(app);
        await app.StartAsync().ConfigureAwait(false);
        host.Address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
        return host;
    }

    private void Map(WebApplication app)
    {
        app.MapPost(CloudWire.CreateAccount, ctx => Authenticate(ctx, create: true));
        app.MapPost(CloudWire.SignIn, ctx => Authenticate(ctx, create: false));
        app.MapGet(CloudWire.DatabasePrefix + "{**path}", ReadOrQuery);
        app.MapPut(CloudWire.DatabasePrefix + "{**path}", Write);
        app.MapDelete(CloudWire.DatabasePrefix + "{**path}", Remove);
        app.MapGet(CloudWire.ListenPrefix + "{**path}", Listen);
        app.MapPost(CloudWire.Analytics, LogEvent);
    }

    private async Task Authenticate(HttpContext ctx, bool create)
    {
        await Guarded(ctx, async () =>
        {
            var credentials = await ctx.Request.ReadFromJsonAsync<CloudWire.Credentials>(CloudWire.Json, ctx.RequestAborted)
                              ?? throw new CloudException(CloudErrorCode.InvalidValue, "E-mail and password are required.");
            var user = create
                ? await _store.CreateAccountAsync(credentials.Email, credentials.Password)
                : await _store.SignInAsync(credentials.Email, credentials.Password);
            var token = _store.IssueSession(user.UserId);
            await ctx.Response.WriteAsJsonAsync(new CloudWire.Session(user.UserId, user.Email, user.DisplayName, token), CloudWire.Json, ctx.RequestAborted);
        });
    }

    private Task ReadOrQuery(HttpContext ctx, string? path) => Guarded(ctx, async () =>
    {
        var who = Caller(ctx);
        var at = CloudPath.Parse(path ?? "");
        if (ctx.Request.Query.TryGetValue(CloudWire.OrderByParameter, out var orderBy))
        {
            JsonNode? startAt = null;
            if (ctx.Request.Query.TryGetValue(CloudWire.StartAtParameter, out var start)) startAt = ParseJson(start.ToString());
            var children = await _store.QueryAsync(who, at, orderBy.ToString(), startAt);
            await ctx.Response.WriteAsJsonAsync(children.Select(c => new CloudWire.QueryEntry(c.Key, c.Value)), CloudWire.Json, ctx.RequestAborted);
        }
        else
        {
            var value = await _store.ReadAsync(who, at);
            ctx.Response.ContentType = "application/json";
            await ctx.Response.WriteAsync(value?.ToJsonString() ?? "null", ctx.RequestAborted);
        }
    });

    private Task Write(HttpContext ctx, string? path) => Guarded(ctx, async () =>
    {
        var who = Caller(ctx);
        var at = CloudPath.Parse(path ?? "");
        using var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8);
        var value = ParseJson(await reader.ReadToEndAsync(ctx.RequestAborted));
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
        var body = await ctx.Request.ReadFromJsonAsync<CloudWire.AnalyticsEventBody>(CloudWire.Json, ctx.RequestAborted)
                   ?? throw new CloudException(CloudErrorCode.InvalidValue, "An event name is required.");
        await _store.LogEventAsync(Caller(ctx).UserId, body.Name, body.ParameterName, body.Value);
        ctx.Response.StatusCode = StatusCodes.Status204NoContent;
    });

    /// <summary>A server-sent event stream: the current value, then every change; a keep-alive comment
    /// every 15 s. A client that falls behind loses older values, never the latest one.</summary>
    private async Task Listen(HttpContext ctx, string? path)
    {
        Principal who;
        CloudPath at;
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
        var frames = Channel.CreateBounded<string>(new BoundedChannelOptions(MaxQueuedEventsPerListener) { FullMode = BoundedChannelFullMode.DropOldest, SingleReader = true });
        ctx.Response.ContentType = "text/event-stream";
        ctx.Response.Headers.CacheControl = "no-cache";
        using var subscription = _store.Listen(who, at,
            value => frames.Writer.TryWrite("event: value\ndata: " + (value?.ToJsonString() ?? "null") + "\n\n"),
            error =>
            {
                frames.Writer.TryWrite("event: error\ndata: " + JsonSerializer.Serialize(new CloudWire.ErrorBody(error.Code.ToString(), error.Message), CloudWire.Json) + "\n\n");
                frames.Writer.TryComplete();
            });
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, _app.Lifetime.ApplicationStopping);
        try
        {
            await ctx.Response.Body.FlushAsync(stop.Token);
            while (true)
            {
                using var wait = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
                wait.CancelAfter(KeepAlive);
                string frame;
                try
                {
                    if (!await frames.Reader.WaitToReadAsync(wait.Token)) break;
                    frame = frames.Reader.TryRead(out var f) ? f : "";
                }
                catch (OperationCanceledException) when (!stop.IsCancellationRequested)
                {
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
    }

    private Principal Caller(HttpContext ctx)
    {
        var header = ctx.Request.Headers.Authorization.ToString();
        if (header.Length == 0) return Principal.Anonymous;
        const string scheme = "Bearer ";
        var uid = header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? _store.ResolveSession(header[scheme.Length..].Trim()) : null;
        return uid != null ? Principal.User(uid) : throw new CloudException(CloudErrorCode.NotSignedIn, "The sign-in is not valid or has expired; sign in again.");
    }

    private static JsonNode? ParseJson(string text)
    {
        try
        {
            return CloudValue.Parse(text);
        }
        catch (JsonException)
        {
            throw new CloudException(CloudErrorCode.InvalidValue, "The body is not valid JSON.");
        }
    }

    /// <summary>Runs a handler; cloud errors become their status and an error body, nothing else leaks.</summary>
    private static async Task Guarded(HttpContext ctx, Func<Task> handler)
    {
        try
        {
            await handler();
        }
        catch (CloudException e)
        {
            await Fail(ctx, e);
        }
        catch (Exception e) when (e is JsonException or BadHttpRequestException)
        {
            await Fail(ctx, new CloudException(CloudErrorCode.InvalidValue, "The request is not valid."));
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            // The client went away.
        }
    }

    private static async Task Fail(HttpContext ctx, CloudException e)
    {
        if (ctx.Response.HasStarted) return;
        ctx.Response.StatusCode = CloudWire.StatusOf(e.Code);
        await ctx.Response.WriteAsJsonAsync(CloudWire.ErrorBody.From(e), CloudWire.Json);
    }

    public async ValueTask DisposeAsync()
    {
        using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
            await _app.StopAsync(timeout.Token).ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
