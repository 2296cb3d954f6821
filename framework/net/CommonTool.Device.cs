using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Engine;
using OxBasic.SDK;

namespace OxBasic.Common;

/// <summary>Device identity: the machine id sent to the studio's server, local address, system and device texts.</summary>
public static partial class CommonTool
{
    // Per host: without a system id the device identifier comes from the host's settings store.
    private static readonly HostLocal<string> s_machineId = new();

    /// <summary>A stable 32-character id of this device: the MD5 text of the device identifier, computed once per host.</summary>
    public static string GetMachineID()
    {
        var known = s_machineId.Value;
        if (string.IsNullOrEmpty(known))
            s_machineId.Value = known = GetMD5String(MachineIdentity.DeviceIdentifier());
        return known;
    }

    /// <summary>The MD5 digest of <paramref name="strText"/> as ASCII (other characters count as "?"), in 32 lower-case hex digits.</summary>
    public static string GetMD5String(string strText)
    {
        var digest = MD5.HashData(Encoding.ASCII.GetBytes(strText ?? string.Empty));
        var sb = new StringBuilder(digest.Length * 2);
        foreach (var b in digest)
            sb.AppendFormat("{0:x2}", b);
        return sb.ToString();
    }

    /// <summary>The first IPv4 address of this host's name, its first octet in the lowest byte; 0 when there is none.</summary>
    public static uint LocalIPUInt() => ToUInt(FirstIPv4(HostAddresses()));

    /// <summary>The first IPv4 address of this host's name in dotted form; "0.0.0.0" when there is none.</summary>
    public static string LocalIPStr() => (FirstIPv4(HostAddresses()) ?? IPAddress.Any).ToString();

    /// <summary>The operating system's name and version.</summary>
    public static string GetOsVersion() => RuntimeInformation.OSDescription;

    /// <summary>The device's brand, as far as the device tells.</summary>
    public static string GetPhoneBrand() => EngineHost.IsRunning ? OxSDK.Ins.GetPhoneBrand() : OxSDK.Unknown;

    /// <summary>The device's mobile operator, as far as the device tells.</summary>
    public static string GetOperators() => EngineHost.IsRunning ? OxSDK.Ins.GetOperators() : OxSDK.Unknown;

    /// <summary>
    /// <paramref name="bytes"/> as ASCII (bytes above 127 become "?"); with <paramref name="istrim"/>, the characters a
    /// file path may not hold (NUL here) are stripped from both ends, so a zero-padded buffer gives its text.
    /// </summary>
    public static string ByteToString(byte[] bytes, bool istrim)
    {
        if (bytes == null)
            return string.Empty;
        var text = Encoding.ASCII.GetString(bytes);
        return istrim ? text.Trim(Path.GetInvalidPathChars()) : text;
    }

    /// <summary>Forgets the computed machine id, so the next request derives it again.</summary>
    internal static void ForgetMachineID() => s_machineId.Value = null;

    /// <summary>The first IPv4 address of <paramref name="addresses"/> in their order, or null.</summary>
    internal static IPAddress? FirstIPv4(IEnumerable<IPAddress> addresses)
    {
        foreach (var a in addresses)
            if (a.AddressFamily == AddressFamily.InterNetwork)
                return a;
        return null;
    }

    /// <summary>The four address bytes read as a little-endian number; 0 for none.</summary>
    internal static uint ToUInt(IPAddress? address) =>
        address == null ? 0u : BinaryPrimitives.ReadUInt32LittleEndian(address.GetAddressBytes());

    private static IPAddress[] HostAddresses()
    {
        try
        {
            return Dns.GetHostAddresses(Dns.GetHostName());
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            XDebug.LogWarning("CommonTool: the addresses of this host could not be looked up: " + e.Message, LogHelper.Net);
            return [];
        }
    }
}
