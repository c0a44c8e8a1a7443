using Engine.Platform;

namespace Nimbra.Tests.Platform;

public sealed class DeviceIdentityTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tiko-id-" + Guid.NewGuid().ToString("N"));

    public DeviceIdentityTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_stored_id_is_made_once_and_then_kept()
    {
        string first = DeviceIdentity.LoadOrCreate(folder);
        string second = DeviceIdentity.LoadOrCreate(folder);

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, second);
        Assert.Equal(first, File.ReadAllText(Path.Combine(folder, DeviceIdentity.FileName)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("  \n")]
    [InlineData("00000000000000000000000000000000")]
    public void An_unusable_stored_id_is_replaced(string content)
    {
        File.WriteAllText(Path.Combine(folder, DeviceIdentity.FileName), content);
        Assert.Matches("^[0-9a-f]{32}$", DeviceIdentity.LoadOrCreate(folder));
    }

    [Fact]
    public void The_device_id_is_stable_within_a_process()
    {
        Assert.NotEqual("", DeviceIdentity.Get());
        Assert.Equal(DeviceIdentity.Get(), DeviceIdentity.Get());
    }
}
