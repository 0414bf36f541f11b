using System.Security.Cryptography;
using System.Text;

namespace Lanternfall.Engine;

/// <summary>
/// A stable identifier of this machine: a digest of the system's machine id where there is one, so that the
/// raw id itself is never handed to scripts or servers.
/// </summary>
internal static class DeviceIdentity
{
    public static string Read()
    {
        foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (File.Exists(path))
                {
                    return Digest(File.ReadAllText(path).Trim());
                }
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }

        return Digest(Environment.MachineName + "/" + Environment.UserName);
    }

    private static string Digest(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("lanternfall:" + text)))[..40];
}
