using System.Security.Cryptography;
using System.Text;

namespace Halvern.Offline.Match.Reports;

/// <summary>
/// The SHA-256 of the report stream as delivered: each report in one fixed layout of every kind's fields (absent ones
/// as zeros), so two runs with the same seed and plays give the same digest.
/// </summary>
internal sealed class MatchDigest : IDisposable
{
    private readonly byte[] scratch = new byte[64];
    private IncrementalHash digest = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);

    public string Value() => Convert.ToHexString(digest.GetCurrentHash()).ToLowerInvariant();

    public void Reset()
    {
        digest.Dispose();
        digest = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    }

    public void Dispose() => digest.Dispose();

    /// <summary>A report's fields in the fixed layout.</summary>
    public void Slots(
        MatchReportKind kind, ulong id = 0, ulong other = 0, byte slot = 0, string a = "", string b = "", string c = "",
        float x = 0, float y = 0, float dx = 0, float dy = 0, float r = 0, double t0 = 0, double t1 = 0, double t2 = 0,
        uint v0 = 0, uint v1 = 0, uint v2 = 0, ulong u0 = 0, ulong u1 = 0, ulong u2 = 0)
    {
        Put((byte)kind);
        Put(id);
        Put(other);
        Put(slot);
        PutText(a);
        PutText(b);
        PutText(c);
        Put(x);
        Put(y);
        Put(dx);
        Put(dy);
        Put(r);
        Put(t0);
        Put(t1);
        Put(t2);
        Put(v0);
        Put(v1);
        Put(v2);
        Put(u0);
        Put(u1);
        Put(u2);
    }

    public void Attributes(AttributeSnapshot s)
    {
        Put(s.MaxHealth);
        Put(s.Health);
        Put(s.Armor);
        Put(s.Damage);
        Put(s.Cooldown);
        Put(s.Speed);
        Put(s.ViewDistance);
        Put(s.MinRange);
        Put(s.MaxRange);
        Put(s.Targetable ? 1 : 0);
        foreach (var (asset, start, end) in s.Buffs)
        {
            PutText(asset);
            Put(start);
            Put(end);
        }
    }

    public void Actions(DeploymentAction[] actions)
    {
        foreach (var a in actions)
        {
            Put(a.X);
            Put(a.Y);
            Put(a.Start);
            Put(a.End);
        }
    }
    private void Put(byte value) => digest.AppendData(new ReadOnlySpan<byte>(in value));

    private void Put(ulong value)
    {
        BitConverter.TryWriteBytes(scratch, value);
        digest.AppendData(scratch, 0, 8);
    }

    private void Put(uint value)
    {
        BitConverter.TryWriteBytes(scratch, value);
        digest.AppendData(scratch, 0, 4);
    }

    private void Put(int value) => Put(unchecked((uint)value));

    private void Put(float value) => Put(BitConverter.SingleToUInt32Bits(value));

    private void Put(double value) => Put(BitConverter.DoubleToUInt64Bits(value));

    private void PutText(string text)
    {
        // Every tick and shot hashes its ids: short texts go through the stack instead of a new array.
        const int OnStack = 256;
        if (text.Length <= OnStack / 3)
        {
            Span<byte> bytes = stackalloc byte[OnStack];
            digest.AppendData(bytes[..Encoding.UTF8.GetBytes(text, bytes)]);
        }
        else
        {
            digest.AppendData(Encoding.UTF8.GetBytes(text));
        }
        Put((byte)0);
    }
}
