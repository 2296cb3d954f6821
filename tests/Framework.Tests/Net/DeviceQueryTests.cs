/*
 * Exercises the device queries of CommonTool and the life of the OxSDK scene object. The address
 * tests go from a fixed list to the real local address, checking that text and number describe the
 * same IPv4 address. The bridge tests need a TestHost, because OxSDK.Ins lives on an object in the
 * host's scenes and is compared across a scene load and a destruction.
 */
using System.Net;
using Engine;
using Engine.Testing;
using OxBasic.Common;
using OxBasic.SDK;

namespace Framework.Tests.Net;

/// <summary>Local address, system description, brand and operator, and the SDK bridge object.</summary>
public sealed class DeviceQueryTests
{
    [Fact]
    public void The_first_IPv4_address_is_taken_and_read_with_its_first_octet_lowest()
    {
        // An IPv6 address comes first and a second IPv4 address last, so taking simply the first
        // or the last entry would fail.
        IPAddress[] addresses = [IPAddress.Parse("fe80::1"), IPAddress.Parse("192.168.1.20"), IPAddress.Parse("10.0.0.1")];

        var first = CommonTool.FirstIPv4(addresses);
        var number = CommonTool.ToUInt(first);

        Assert.Equal("192.168.1.20", first!.ToString());
        Assert.Equal(192u, number & 0xFF);
        Assert.Equal(20u, number >> 24);
        // The octets 192, 168, 1, 20 are C0, A8, 01, 14 in hex; with the first one lowest they
        // read 0x1401A8C0.
        Assert.Equal(0x1401A8C0u, number);
    }

    [Fact]
    public void Without_an_IPv4_address_the_number_is_0()
    {
        var first = CommonTool.FirstIPv4([IPAddress.IPv6Loopback]);

        Assert.Null(first);
        Assert.Equal(0u, CommonTool.ToUInt(first));
    }

    [Fact]
    public void The_local_address_as_text_and_as_number_agree()
    {
        var text = CommonTool.LocalIPStr();
        var number = CommonTool.LocalIPUInt();

        var bytes = IPAddress.Parse(text).GetAddressBytes();
        Assert.Equal(4, bytes.Length);
        Assert.Equal(BitConverter.ToUInt32(bytes), number);
    }

    [Fact]
    public void The_system_description_names_something()
    {
        Assert.False(string.IsNullOrWhiteSpace(CommonTool.GetOsVersion()));
    }

    [Fact]
    public void Brand_and_operator_are_unknown_with_or_without_a_running_engine()
    {
        Assert.Equal("android_Unknow", CommonTool.GetPhoneBrand());
        Assert.Equal("android_Unknow", CommonTool.GetOperators());

        // The first pair of calls runs before any host exists, the second pair with one running.
        using var host = new TestHost();
        Assert.Equal("android_Unknow", CommonTool.GetPhoneBrand());
        Assert.Equal("android_Unknow", CommonTool.GetOperators());
    }

    [Fact]
    public void The_SDK_bridge_is_one_object_named_OxSDK_that_survives_scene_loads()
    {
        using var host = new TestHost();

        var ins = OxSDK.Ins;
        host.Host.Scenes.LoadNow("Next");
        host.Step();

        Assert.Same(ins, OxSDK.Ins);
        Assert.True(ins.IsLive());
        Assert.Equal("OxSDK", ins.Owner.Name);
        Assert.Same(host.Host.Scenes.KeptScene, ins.Owner.Scene);
    }

    [Fact]
    public void A_destroyed_SDK_bridge_is_made_again()
    {
        using var host = new TestHost();
        var ins = OxSDK.Ins;

        SceneObject.Destroy(ins.Owner);
        // A frame passes before Ins is read again, so the bridge was destroyed in an earlier step
        // than the one that asks for it.
        host.Step();

        var again = OxSDK.Ins;
        Assert.NotSame(ins, again);
        Assert.True(again.IsLive());
    }
}
