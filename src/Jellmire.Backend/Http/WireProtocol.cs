using System.Net;
using System.Text.Json;

namespace Jellmire.Backend.Http;

/// <summary>
/// How requests travel between the client and the shared server: POST /api/{operation} with the
/// request as JSON; the ticket as a bearer token, the title in its own header; the reply as JSON,
/// or an error status with a <see cref="WireError"/>.
/// </summary>
public static class WireProtocol
{
    public const string RoutePrefix = "/api/";
    public const string TitleHeader = "X-Jellmire-Title";
    public const string SignOutOperation = "SignOut";

    public static JsonSerializerOptions Json { get; } = new(JsonSerializerDefaults.General);

    public static HttpStatusCode StatusFor(BackendErrorCode code) => code switch
    {
        BackendErrorCode.NotAuthenticated => HttpStatusCode.Unauthorized,
        BackendErrorCode.TooManyRequests => HttpStatusCode.TooManyRequests,
        BackendErrorCode.ServiceUnavailable => HttpStatusCode.ServiceUnavailable,
        _ => HttpStatusCode.BadRequest,
    };
}
