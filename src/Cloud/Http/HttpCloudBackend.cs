/*
 * Turns account, database and analytics calls into HTTP requests, most of which pass through one
 * send helper that attaches the current token and converts failures into CloudException. Signing
 * in stores the token and arms a one-shot timer, and each successful renewal arms it again. The
 * token field is changed only by atomic swaps, so sign-in, sign-out, renewal and disposal can race
 * and still agree on who must revoke which token. Listeners run apart from this, each in its own
 * background loop on a second HTTP client. One cancellation source, cancelled on disposal, ends
 * requests and listeners together.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Cellblast.Cloud.Database;

namespace Cellblast.Cloud.Http;

/// <summary>The client of the cloud server: REST calls for accounts, reads, writes, adds, queries and analytics;
/// one server-sent event stream per value listener, reconnected after a broken connection. Network
/// failures fail the call with <see cref="CloudErrorCode.Network"/>; disposing cancels what is in flight.
/// The sign-in token is renewed at half its life while the client runs, and revoked on the server when the
/// player signs out or the client is disposed (the program quits).</summary>
public sealed class HttpCloudBackend : ICloudBackend, ICloudAuth, ICloudAnalytics, IDatabaseTransport
{
    /// <summary>
    /// Pause before a listener connects again, so that an unreachable server is not asked in a
    /// tight loop.
    /// </summary>
    private static readonly TimeSpan ReconnectDelay = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan SignOutWait = TimeSpan.FromSeconds(2);
    /// <summary>
    /// Lower bound for the renewal timer, and also the base of the retry delay after a failed
    /// renewal.
    /// </summary>
    private static readonly TimeSpan ShortestRenewal = TimeSpan.FromSeconds(30);

    private readonly HttpClient _http;
    /// <summary>
    /// A separate client because the timeout is set per client: ordinary calls give up after 30
    /// seconds, listen requests do not. Both use the same handler and its connection pool.
    /// </summary>
    private readonly HttpClient _streams;
    private readonly CancellationTokenSource _closing = new();
    private volatile CloudUser? _user;
    /// <summary>
    /// Replaced only through Interlocked, so the code that swaps a token out is the one caller that
    /// receives it and revokes it.
    /// </summary>
    private volatile string? _token;
    private readonly Action<string> _log;
    private readonly Timer _renewal;

    /// <param name="log">Where failures of listener callbacks are reported.</param>
    public HttpCloudBackend(Uri serverAddress, Action<string>? log = null)
    {
        _log = log ?? (line => Console.Error.WriteLine("[cloud] " + line));
        // The two clients share this handler. Only the second one disposes it, so the first can be
        // disposed without closing connections under the streams.
        var handler = new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5), ConnectTimeout = TimeSpan.FromSeconds(10) };
        _http = new HttpClient(handler, disposeHandler: false) { BaseAddress = serverAddress, Timeout = TimeSpan.FromSeconds(30) };
        _streams = new HttpClient(handler, disposeHandler: true) { BaseAddress = serverAddress, Timeout = Timeout.InfiniteTimeSpan };
        Database = new CloudDatabase(this);
        // Created idle; ScheduleRenewal arms it. The callback drops the task, so nobody would see
        // an exception that RenewToken let out.
        _renewal = new Timer(_ => _ = RenewToken(), null, Timeout.Infinite, Timeout.Infinite);
    }

    public Uri ServerAddress => _http.BaseAddress!;

    /// <summary>The current sign-in token, for tests that speak to the server by hand.</summary>
    internal string? Token => _token;

    public ICloudAuth Auth => this;

    public CloudDatabase Database { get; }

    public ICloudAnalytics Analytics => this;

    /// <summary>Nothing local is needed beyond a usable address; reaching the server is checked by the calls.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() =>
        Task.FromResult(ServerAddress.Scheme is "http" or "https" ? DependencyStatus.Available : DependencyStatus.UnavailableOther);

    // ---- accounts -------------------------------------------------------------------------------

    public CloudUser? CurrentUser => _user;

    public Task<CloudUser> CreateUserWithEmailAndPasswordAsync(string email, string password) => Authenticate(CloudWire.CreateAccount, email, password);

    public Task<CloudUser> SignInWithEmailAndPasswordAsync(string email, string password) => Authenticate(CloudWire.SignIn, email, password);

    /// <summary>
    /// User and token change only after a complete answer has been read, so a failed attempt leaves
    /// the earlier sign-in working.
    /// </summary>
    private async Task<CloudUser> Authenticate(string route, string email, string password)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, route) { Content = JsonContent.Create(new CloudWire.Credentials(email, password), options: CloudWire.Json) };
        using var response = await Send(request).ConfigureAwait(false);
        var session = await response.Content.ReadFromJsonAsync<CloudWire.Session>(CloudWire.Json, _closing.Token).ConfigureAwait(false)
                      ?? throw new CloudException(CloudErrorCode.Internal, "The server sent an empty sign-in answer.");
        var user = new CloudUser(session.UserId, session.Email, session.DisplayName);
        // The swap returns the token being displaced. Signing in over a running session therefore
        // revokes the old token instead of leaving it to lapse.
        var previous = Interlocked.Exchange(ref _token, session.Token);
        _user = user;
        if (previous != null) _ = Revoke(previous);
        ScheduleRenewal(session.ExpiresInSeconds);
        return user;
    }

    /// <summary>Forgets the account here and revokes its token on the server (without waiting for the answer).</summary>
    public void SignOut()
    {
        _user = null;
        // Stops the next renewal, but not one already under way; that one finds the token changed
        // and revokes the token it was given.
        _renewal.Change(Timeout.Infinite, Timeout.Infinite);
        if (Interlocked.Exchange(ref _token, null) is { } token) _ = Revoke(token);
    }

    /// <summary>
    /// Arms the timer for half the token's life, but never sooner than ShortestRenewal. A life of
    /// 3600 seconds renews after 1800; one of 40 would give 20 and is raised to 30; a negative life
    /// counts as zero and also gives 30.
    /// </summary>
    private void ScheduleRenewal(long expiresInSeconds)
    {
        var half = TimeSpan.FromSeconds(Math.Max(0, expiresInSeconds) / 2.0);
        var due = half < ShortestRenewal ? ShortestRenewal : half;
        try
        {
            // The infinite period makes the timer fire once, so two renewals are not started by
            // one arming and the next waits for the new token's lifetime.
            _renewal.Change(due, Timeout.InfiniteTimeSpan);
        }
        catch (ObjectDisposedException)
        {
            // Disposed meanwhile: nothing to renew.
        }
    }

    /// <summary>Swaps the token for a new one; on a network failure it tries again a little later.</summary>
    private async Task RenewToken()
    {
        // This copy is both the token sent and the value compared later to learn whether the
        // session changed during the request.
        if (_token is not { } token) return;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, CloudWire.Renew);
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            // Bypasses Send, which would overwrite the header with whatever token is current by
            // then and turn network failures into CloudException, which the catch below does not
            // handle.
            using var response = await _http.SendAsync(request, _closing.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                // A refusal is final: the timer is not armed again here, unlike after a network
                // failure.
                _log($"The sign-in could not be renewed (the server answered {(int)response.StatusCode}); sign in again.");
                return;
            }
            var renewal = await response.Content.ReadFromJsonAsync<CloudWire.Renewal>(CloudWire.Json, _closing.Token).ConfigureAwait(false);
            // Stores the new token only if the one sent is still current. If A was sent and a
            // sign-in has meanwhile stored B, B stays and the token just received is revoked,
            // since nothing would use it.
            if (renewal == null || Interlocked.CompareExchange(ref _token, renewal.Token, token) != token)
            {
                if (renewal != null) _ = Revoke(renewal.Token);
                return;
            }
            ScheduleRenewal(renewal.ExpiresInSeconds);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or System.Text.Json.JsonException or TaskCanceledException)
        {
            // ScheduleRenewal halves what it is given: 30 times 4 is 120, so the retry comes after
            // 60 seconds. A request timeout also arrives here as TaskCanceledException; when the
            // client is closing, no retry is set.
            if (!_closing.IsCancellationRequested) ScheduleRenewal((long)ShortestRenewal.TotalSeconds * 4);
        }
        catch (ObjectDisposedException)
        {
            // The client was disposed while renewing.
        }
    }

    /// <summary>Revokes on the calling thread (the program may be quitting), waiting at most <see cref="SignOutWait"/>:
    /// a blocking send needs no other thread to finish, so many clients closing at once cannot starve each other.</summary>
    private void RevokeNow(string token)
    {
        try
        {
            // Has a time limit of its own, because disposal calls this before it cancels the
            // shared source.
            using var timeout = new CancellationTokenSource(SignOutWait);
            using var request = new HttpRequestMessage(HttpMethod.Post, CloudWire.SignOut);
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var response = _http.Send(request, timeout.Token);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or NotSupportedException)
        {
            // The token then lapses at the end of its life.
        }
    }

    /// <summary>
    /// Callers drop the task, so expected failures end here. The token comes as an argument because
    /// the field already holds another one or null, and Send is bypassed because it would attach
    /// that one instead.
    /// </summary>
    private async Task Revoke(string token)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, CloudWire.SignOut);
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var response = await _http.SendAsync(request, _closing.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or ObjectDisposedException)
        {
            // The token then lapses at the end of its life.
        }
    }

    // ---- database -------------------------------------------------------------------------------

    public async Task SetAsync(CloudPath path, JsonNode? value)
    {
        // Null becomes a DELETE without a body, anything else a PUT with the JSON text. Send
        // throws on a failure status, so normal completion means the server answered with success.
        using var request = new HttpRequestMessage(value == null ? HttpMethod.Delete : HttpMethod.Put, CloudWire.PathUrl(CloudWire.DatabasePrefix, path));
        if (value != null) request.Content = new StringContent(value.ToJsonString(), Encoding.UTF8, "application/json");
        using var _ = await Send(request).ConfigureAwait(false);
    }

    public async Task<long?> AddAsync(CloudPath path, long amount, long? floor = null)
    {
        // The amount and floor travel in one request and the sum is not computed here; reading and
        // writing back from the client would lose adds made in between.
        using var request = new HttpRequestMessage(HttpMethod.Post, CloudWire.PathUrl(CloudWire.AddPrefix, path))
        {
            Content = JsonContent.Create(new CloudWire.AddBody(amount, floor), options: CloudWire.Json),
        };
        using var response = await Send(request).ConfigureAwait(false);
        var result = await response.Content.ReadFromJsonAsync<CloudWire.AddResult>(CloudWire.Json, _closing.Token).ConfigureAwait(false);
        return result?.Value;
    }

    public async Task<long?> TakeAndAddAsync(CloudPath taken, JsonNode expected, CloudPath counter, long amount)
    {
        // The counter's path forms the URL and the taken path goes in the body, so one request
        // describes both halves of the step.
        using var request = new HttpRequestMessage(HttpMethod.Post, CloudWire.PathUrl(CloudWire.TakeAndAddPrefix, counter))
        {
            Content = JsonContent.Create(new CloudWire.TakeAndAddBody(amount, taken.Text, expected), options: CloudWire.Json),
        };
        using var response = await Send(request).ConfigureAwait(false);
        var result = await response.Content.ReadFromJsonAsync<CloudWire.AddResult>(CloudWire.Json, _closing.Token).ConfigureAwait(false);
        return result?.Value;
    }

    public async Task<JsonNode?> ReadAsync(CloudPath path)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, CloudWire.PathUrl(CloudWire.DatabasePrefix, path));
        using var response = await Send(request).ConfigureAwait(false);
        return CloudValue.Parse(await response.Content.ReadAsStringAsync(_closing.Token).ConfigureAwait(false));
    }

    public async Task<IReadOnlyList<KeyValuePair<string, JsonNode>>> QueryAsync(CloudPath path, string orderByChild, JsonNode? startAt)
    {
        // Escaped because the child path may hold characters with a meaning in a URL, such as a
        // slash.
        var url = CloudWire.PathUrl(CloudWire.DatabasePrefix, path) + "?" + CloudWire.OrderByParameter + "=" + Uri.EscapeDataString(orderByChild);
        // Sent as JSON text so that its type survives: the string 5 travels with quotes, the
        // number 5 without.
        if (startAt != null) url += "&" + CloudWire.StartAtParameter + "=" + Uri.EscapeDataString(startAt.ToJsonString());
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        using var response = await Send(request).ConfigureAwait(false);
        var text = await response.Content.ReadAsStringAsync(_closing.Token).ConfigureAwait(false);
        var entries = CloudValue.Parse(text) as JsonArray ?? [];
        // Keeps the server's order. An answer that is not an array gives an empty list, and
        // entries lacking a key or a non-null value are skipped.
        return entries.OfType<JsonObject>()
            .Where(e => e["key"] is JsonValue && e["value"] != null)
            .Select(e => new KeyValuePair<string, JsonNode>(e["key"]!.GetValue<string>(), e["value"]!))
            .ToList();
    }

    public IDisposable Listen(CloudPath path, Action<JsonNode?> onValue, Action<DatabaseError> onError)
    {
        // Linked to the closing source, so the loop ends when either the returned handle or the
        // whole client is disposed.
        var stop = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token);
        // Started on the pool so that Listen returns at once and callbacks do not run inside the
        // caller's subscription.
        _ = Task.Run(() => RunListener(path, onValue, onError, stop.Token));
        return new Stopper(stop);
    }

    /// <summary>
    /// Disposing only requests the stop; it does not wait for a callback that is already running.
    /// Repeating it is harmless.
    /// </summary>
    private sealed class Stopper(CancellationTokenSource stop) : IDisposable
    {
        public void Dispose()
        {
            try
            {
                stop.Cancel();
            }
            catch (ObjectDisposedException)
            {
                // The client is already closed.
            }
        }
    }

    /// <summary>
    /// Runs one listener until it is stopped, refused or sent an error event; other endings of the
    /// connection lead to a new attempt. Callbacks are called inline from this single loop, which
    /// is why they never overlap and why a slow one delays reading the next event.
    /// </summary>
    private async Task RunListener(CloudPath path, Action<JsonNode?> onValue, Action<DatabaseError> onError, CancellationToken stop)
    {
        // Kept outside the loop to outlive a connection: the value sent again after a reconnect
        // reaches the callback only if its text differs from the last one delivered.
        string? last = null;
        var delivered = false;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, CloudWire.PathUrl(CloudWire.ListenPrefix, path));
                request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
                // Done for every attempt, so a reconnect uses the renewed token, or none after a
                // sign-out.
                Authorize(request);
                // Returns as soon as the headers are in. The default would buffer the body to its
                // end, which an open event stream does not reach.
                using var response = await _streams.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stop).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                {
                    // A refused request is reported once and ends the listener; only lost
                    // connections are retried.
                    onError(DatabaseError.From(await ErrorOf(response).ConfigureAwait(false)));
                    return;
                }
                using var reader = new StreamReader(await response.Content.ReadAsStreamAsync(stop).ConfigureAwait(false), Encoding.UTF8);
                // Fresh for each connection, so an event cut off halfway is dropped and not joined
                // to the first one of the next stream.
                string? kind = null;
                var data = new StringBuilder();
                // A null line means the server ended the stream; control then falls to the delay
                // below and reconnects.
                while (await reader.ReadLineAsync(stop).ConfigureAwait(false) is { } line)
                {
                    // In an event stream, a line starting with a colon is a comment and carries no
                    // data.
                    if (line.StartsWith(':')) continue;
                    // Collects the fields of one event: "event: value" sets kind to "value" and
                    // "data: 5" appends "5". The blank line that follows completes the event.
                    if (line.StartsWith("event:", StringComparison.Ordinal)) kind = line[6..].Trim();
                    else if (line.StartsWith("data:", StringComparison.Ordinal)) data.Append(line[5..].TrimStart());
                    else if (line.Length == 0 && kind != null)
                    {
                        var json = data.ToString();
                        data.Clear();
                        if (kind == "error")
                        {
                            var body = System.Text.Json.JsonSerializer.Deserialize<CloudWire.ErrorBody>(json, CloudWire.Json);
                            // An error event whose data is JSON null still yields an error, with
                            // code Internal. Returning here prevents a reconnect.
                            onError(DatabaseError.From(body?.ToException() ?? new CloudException(CloudErrorCode.Internal, "Listener closed by the server.")));
                            return;
                        }
                        // Compares the raw JSON text: 5, 5, 6 in a row calls back with 5 and 6
                        // only.
                        if (kind == "value" && (!delivered || json != last))
                        {
                            // Recorded before the callback runs, so a value whose callback throws
                            // is not delivered again when the same text arrives next.
                            delivered = true;
                            last = json;
                            try
                            {
                                onValue(CloudValue.Parse(json));
                            }
                            catch (Exception e) when (e is not OperationCanceledException)
                            {
                                // A throwing callback is logged and the stream goes on; otherwise
                                // its exception could end the loop and silence the listener.
                                _log("A database listener failed: " + e);
                            }
                        }
                        // With kind cleared, further blank lines do nothing until another event is
                        // named.
                        kind = null;
                    }
                }
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is HttpRequestException or IOException or System.Text.Json.JsonException)
            {
                // Connection lost: try again below; the server sends the current value on reconnect.
            }
            try
            {
                // Reached after a broken connection and after an orderly end of the stream alike.
                // Stopping the listener cuts the wait short.
                await Task.Delay(ReconnectDelay, stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    // ---- analytics ------------------------------------------------------------------------------

    public Task LogEvent(string name) => PostEvent(name, null, null);

    public Task LogEvent(string name, string parameterName, string value) => PostEvent(name, parameterName, JsonValue.Create(value));

    public Task LogEvent(string name, string parameterName, long value) => PostEvent(name, parameterName, JsonValue.Create(value));

    public Task LogEvent(string name, string parameterName, double value) => PostEvent(name, parameterName, JsonValue.Create(value));

    /// <summary>
    /// The LogEvent overloads meet here; an event without a parameter has both name and value null.
    /// Failures reach the caller through the returned task, as for database calls.
    /// </summary>
    private async Task PostEvent(string name, string? parameterName, JsonNode? value)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, CloudWire.Analytics)
        {
            Content = JsonContent.Create(new CloudWire.AnalyticsEventBody(name, parameterName, value), options: CloudWire.Json),
        };
        using var _ = await Send(request).ConfigureAwait(false);
    }

    // ---- plumbing -------------------------------------------------------------------------------

    private void Authorize(HttpRequestMessage request)
    {
        // Without a token the header is left off, which account creation and a first sign-in rely
        // on.
        if (_token is { } token) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
    }

    /// <summary>Sends with the session token; a failure status becomes the server's <see cref="CloudException"/>.</summary>
    private async Task<HttpResponseMessage> Send(HttpRequestMessage request)
    {
        // On success the caller owns the response and must dispose it; on failure it is disposed
        // here.
        Authorize(request);
        HttpResponseMessage response;
        try
        {
            // Waits for the whole body, so the client's timeout covers the download too and
            // callers then read from memory.
            response = await _http.SendAsync(request, _closing.Token).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            throw new CloudException(CloudErrorCode.Network, "The cloud server cannot be reached: " + e.Message);
        }
        catch (TaskCanceledException) when (!_closing.IsCancellationRequested)
        {
            // Only the client's timeout gets here. A cancellation caused by disposal fails the
            // filter and reaches the caller as a cancellation, not as a network error.
            throw new CloudException(CloudErrorCode.Network, $"The cloud server did not answer within {_http.Timeout.TotalSeconds:0} s.");
        }
        if (response.IsSuccessStatusCode) return response;
        // The response must stay open until ErrorOf has read its body; the using block releases it
        // as the exception leaves.
        using (response) throw await ErrorOf(response).ConfigureAwait(false);
    }

    /// <summary>
    /// Prefers the error named in the body and falls back to the status. A 409 naming BelowFloor
    /// gives BelowFloor, while a 502 with an HTML page gives Network; a code name the client does
    /// not know becomes Internal in ToException.
    /// </summary>
    private static async Task<CloudException> ErrorOf(HttpResponseMessage response)
    {
        try
        {
            var body = await response.Content.ReadFromJsonAsync<CloudWire.ErrorBody>(CloudWire.Json).ConfigureAwait(false);
            if (body != null) return body.ToException();
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or IOException)
        {
            // Not one of our error bodies: fall through to the status.
        }
        // A 401 without a readable error body still tells the caller to sign in.
        return new CloudException(response.StatusCode == HttpStatusCode.Unauthorized ? CloudErrorCode.NotSignedIn : CloudErrorCode.Network,
            $"The cloud server answered {(int)response.StatusCode} {response.ReasonPhrase}.");
    }

    /// <summary>
    /// The order matters: the timer stops first so it starts no new renewal, and the token is
    /// revoked while the HTTP client is still usable. Cancelling comes next, so that running calls
    /// and listeners end as cancellations before their clients are disposed.
    /// </summary>
    public void Dispose()
    {
        _renewal.Dispose();
        if (Interlocked.Exchange(ref _token, null) is { } token)
        {
            _user = null;
            RevokeNow(token);
        }
        _closing.Cancel();
        _http.Dispose();
        // Also disposes the handler both clients share, so it comes after the other client.
        _streams.Dispose();
        _closing.Dispose();
    }
}
