using System.Buffers.Binary;
using System.Numerics;

namespace Orekeep.Engine.Core;

/// <summary>
/// A 64-bit hash built from values' bits alone, so it is the same on every run and in every process: never from
/// <see cref="string.GetHashCode()"/> (seeded anew in each process) or from where an object happens to live.
/// Not for security, only for telling states and files apart.
/// </summary>
public struct StableHash
{
    private const ulong Seed = 0x243F6A8885A308D3UL;
    private ulong state;
    private bool started;

    /// <summary>The hash of everything added so far.</summary>
    public readonly ulong Value
    {
        get
        {
            // A full avalanche at the end, so that neighbouring inputs give unrelated hashes.
            var z = (started ? state : Seed) + 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    public void Add(ulong value)
    {
        if (!started)
        {
            state = Seed;
            started = true;
        }
        state = BitOperations.RotateLeft(state ^ (value * 0x9E3779B97F4A7C15UL), 31) * 0xC2B2AE3D27D4EB4FUL + 0x165667B19E3779F9UL;
    }

    public void Add(long value) => Add(unchecked((ulong)value));

    public void Add(int value) => Add(unchecked((ulong)(uint)value));

    public void Add(bool value) => Add(value ? 1UL : 2UL);

    /// <summary>A float by its bits: the hash tells 0 from −0 and one NaN from another, as a replay must.</summary>
    public void Add(float value) => Add((ulong)BitConverter.SingleToUInt32Bits(value));

    public void Add(double value) => Add(BitConverter.DoubleToUInt64Bits(value));

    public void Add(Vector2 v)
    {
        Add(v.X);
        Add(v.Y);
    }

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Quaternion q)
    {
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }

    /// <summary>A string by its characters (its length first, so "ab"+"c" differs from "a"+"bc").</summary>
    public void Add(string? text)
    {
        if (text == null)
        {
            Add(ulong.MaxValue);
            return;
        }
        Add(text.Length);
        var i = 0;
        for (; i + 4 <= text.Length; i += 4)
            Add(text[i] | ((ulong)text[i + 1] << 16) | ((ulong)text[i + 2] << 32) | ((ulong)text[i + 3] << 48));
        ulong rest = 0;
        for (var shift = 0; i < text.Length; i++, shift += 16) rest |= (ulong)text[i] << shift;
        Add(rest);
    }

    public void Add(ReadOnlySpan<byte> bytes)
    {
        Add(bytes.Length);
        var i = 0;
        for (; i + 8 <= bytes.Length; i += 8) Add(BinaryPrimitives.ReadUInt64LittleEndian(bytes[i..]));
        ulong rest = 0;
        for (var shift = 0; i < bytes.Length; i++, shift += 8) rest |= (ulong)bytes[i] << shift;
        Add(rest);
    }

    /// <summary>The hash of <paramref name="bytes"/> alone.</summary>
    public static ulong Of(ReadOnlySpan<byte> bytes)
    {
        var h = new StableHash();
        h.Add(bytes);
        return h.Value;
    }
}
