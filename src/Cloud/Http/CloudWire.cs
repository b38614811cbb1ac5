using System.Text.Json;
using System.Text.Json.Nodes;
using Cellblast.Cloud.Database;

namespace Cellblast.Cloud.Http;

/// <summary>The HTTP protocol between <see cref="HttpCloudBackend"/> and the server. Bodies are JSON;
/// database values travel as plain JSON ("null" for none); listeners are server-sent event streams with
/// "value" events (data: the JSON value) and one final "error" event (data: an <see cref="ErrorBody"/>).
/// Every call except account creation and sign-in carries "Authorization: Bearer &lt;token&gt;". Bodies must come
/// as "application/json"; a body that is not strict JSON (a duplicate key, a lone surrogate, bad UTF-8) is a 400.</summary>
public static class CloudWire
{
    public const string DatabasePrefix = "/v1/db/";
    public const string ListenPrefix = "/v1/listen/";
    public const string CreateAccount = "/v1/auth/create";
    public const string SignIn = "/v1/auth/signin";
    public const string SignOut = "/v1/auth/signout";
    public const string Renew = "/v1/auth/renew";
    public const string AddPrefix = "/v1/add/";
    public const string TakeAndAddPrefix = "/v1/take-and-add/";
    public const string Analytics = "/v1/analytics";

    /// <summary>Query string keys of an ordered query on a database path.</summary>
    public const string OrderByParameter = "orderBy";
    public const string StartAtParameter = "startAt";

    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public sealed record Credentials(string Email, string Password);

    /// <summary>A sign-in's answer; the token is good for <see cref="ExpiresInSeconds"/>, and the client renews it
    /// (<see cref="Renew"/>) while it runs.</summary>
    public sealed record Session(string UserId, string Email, string DisplayName, string Token, long ExpiresInSeconds);

    /// <summary>Answer of <see cref="Renew"/>: the new token, which replaces the old one at once.</summary>
    public sealed record Renewal(string Token, long ExpiresInSeconds);

    /// <summary>Body of an add (with the lowest sum it may leave, if any) and its answer (the new value, null
    /// when nothing was stored).</summary>
    public sealed record AddBody(long Amount, long? Floor = null);

    /// <summary>An add to the path of the request that also takes (removes) <see cref="Taken"/>, only while it holds
    /// <see cref="Expected"/>.</summary>
    public sealed record TakeAndAddBody(long Amount, string Taken, JsonNode Expected);

    public sealed record AddResult(long? Value);

    public sealed record ErrorBody(string Code, string Message)
    {
        public static ErrorBody From(CloudException e) => new(e.Code.ToString(), e.Message);

        public CloudException ToException() =>
            new(Enum.TryParse<CloudErrorCode>(Code, out var code) ? code : CloudErrorCode.Internal, Message);
    }

    public sealed record AnalyticsEventBody(string Name, string? ParameterName, JsonNode? Value);

    public sealed record QueryEntry(string Key, JsonNode Value);

    /// <summary>The URL path of a database path under <paramref name="prefix"/>; keys need no escaping.</summary>
    public static string PathUrl(string prefix, CloudPath path) => prefix + path.Text;

    /// <summary>HTTP status for an error code.</summary>
    public static int StatusOf(CloudErrorCode code) => code switch
    {
        CloudErrorCode.NotSignedIn or CloudErrorCode.WrongPassword => 401,
        CloudErrorCode.PermissionDenied => 403,
        CloudErrorCode.UserNotFound => 404,
        CloudErrorCode.EmailAlreadyInUse or CloudErrorCode.BelowFloor => 409,
        CloudErrorCode.TooManyRequests => 429,
        CloudErrorCode.InvalidPath or CloudErrorCode.InvalidValue or CloudErrorCode.InvalidEmail or CloudErrorCode.WeakPassword => 400,
        _ => 500,
    };
}
