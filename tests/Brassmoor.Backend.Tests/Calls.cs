/*
 * Sends operations to a BackendService with no client in between and unpacks the replies. The
 * register and login helpers build their bodies and go through Send, which turns the object into
 * JSON bytes and passes address and ticket on. Error and Login then read a reply, and fail the
 * test when it is of the other kind.
 */
using System.Text;
using System.Text.Json;

namespace Brassmoor.Backend.Tests;

/// <summary>Operations sent straight to a service, as from a client at a given address.</summary>
public static class Calls
{
    public const string Title = "B7A55";

    public static Task<WireReply> Send(this BackendService service, string operation, object body, string? address = null, string? ticket = null) =>
        service.SendAsync(operation, ticket, JsonSerializer.SerializeToUtf8Bytes(body), address, default);

    public static ErrorReply Error(this WireReply reply)
    {
        // Checked before parsing, so an unexpected success fails with the reply's own text instead
        // of a puzzling error code later.
        Assert.False(reply.IsSuccess, "expected a refusal, got " + Encoding.UTF8.GetString(reply.Body));
        return JsonSerializer.Deserialize(reply.Body, BackendJson.Wire.ErrorReply)!;
    }

    public static LoginReply Login(this WireReply reply)
    {
        Assert.True(reply.IsSuccess, Encoding.UTF8.GetString(reply.Body));
        return JsonSerializer.Deserialize(reply.Body, BackendJson.Wire.LoginReply)!;
    }

    /// <summary>
    /// The property names of the anonymous object become the field names of the request, so
    /// renaming a parameter here changes what is sent.
    /// </summary>
    public static Task<WireReply> Register(this BackendService s, string email, string username, string password, string? address = null) =>
        s.Send(BackendOps.Register, new { titleId = Title, email, username, password }, address);

    public static Task<WireReply> LoginByName(this BackendService s, string username, string password, string? address = null, bool rememberDevice = false) =>
        s.Send(BackendOps.LoginWithUsername, new { titleId = Title, username, password, rememberDevice }, address);

    public static Task<WireReply> LoginByToken(this BackendService s, string name, string deviceToken, string? address = null) =>
        s.Send(BackendOps.LoginWithDeviceToken, new { titleId = Title, name, deviceToken }, address);

    public static Task<WireReply> LoginByDevice(this BackendService s, string deviceId, bool createAccount = true, string? address = null) =>
        s.Send(BackendOps.LoginWithDevice, new { titleId = Title, deviceId, createAccount }, address);
}
