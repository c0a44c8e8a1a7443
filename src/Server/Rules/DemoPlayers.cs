using System.Security.Cryptography;
using System.Text;

namespace Tiko.Server.Rules;

/// <summary>
/// Players made by the operator for load tests. Their names say what they are, and their device ids follow
/// from their number, so a load client can log in as them; they can all be removed in one go.
/// </summary>
public static class DemoPlayers
{
    public const string UsernamePrefix = "demo_";

    public static string Username(int number) => UsernamePrefix + number.ToString("D4");

    public static string Nickname(int number) => "Demo " + number;

    public static string DeviceId(int number) =>
        Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes("tiko-demo-player-" + number)));
}
