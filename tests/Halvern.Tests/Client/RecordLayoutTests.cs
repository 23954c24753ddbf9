using System.Runtime.InteropServices;
using Halvern.Manager;
using Halvern.Offline.Abi;

namespace Halvern.Tests.Client;

public class RecordLayoutTests
{
    public static TheoryData<Type, int, string[], int[]> Records => new()
    {
        { typeof(DllUtil.PointData), 16, new[] { "point", "size" }, new[] { 0, 12 } },
        { typeof(DllUtil.LineData), 24, new[] { "start", "end" }, new[] { 0, 12 } },
        { typeof(DllUtil.SphereData), 16, new[] { "point", "radii" }, new[] { 0, 12 } },
        { typeof(DllFrameStats), 16, new[] { "latency", "utcOffset" }, new[] { 0, 8 } },
        { typeof(NativeLineData), 24, new[] { "start", "end" }, new[] { 0, 12 } },
        { typeof(NativeSphereData), 16, new[] { "point", "radii" }, new[] { 0, 12 } },
        { typeof(NativeFrameStats), 16, new[] { "latency", "utcOffset" }, new[] { 0, 8 } },
        { typeof(NativeColor), 16, new[] { "r", "g", "b", "a" }, new[] { 0, 4, 8, 12 } },
        { typeof(Engine.Mathematics.Color), 16, new[] { "r", "g", "b", "a" }, new[] { 0, 4, 8, 12 } },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Native_records_have_the_agreed_size_and_offsets(Type record, int size, string[] fields, int[] offsets)
    {
        Assert.Equal(size, Marshal.SizeOf(record));
        for (var i = 0; i < fields.Length; i++)
        {
            Assert.Equal(offsets[i], (int)Marshal.OffsetOf(record, fields[i]));
        }
    }
}
