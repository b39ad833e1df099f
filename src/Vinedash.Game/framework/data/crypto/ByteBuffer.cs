namespace Lodestar;

/// <summary>A reusable byte array of which the first <see cref="count"/> bytes are in use.
/// It only grows (by doubling), so code that fills it repeatedly stops allocating once it is big enough.</summary>
public class ByteBuffer
{
    public byte[] bytes;
    public int count;

    public ByteBuffer(int size)
    {
        if (size < 0) throw new ArgumentOutOfRangeException(nameof(size), size, "Buffer size must not be negative");
        bytes = new byte[size];
        count = 0;
    }

    /// <summary>Doubles the capacity until it holds at least <paramref name="size"/> bytes, keeping the contents.</summary>
    public void ResizeIfNeeded(int size)
    {
        int capacity = bytes.Length;
        if (capacity >= size) return;
        // A zero capacity would never reach the size by doubling; start from one byte instead.
        int newCapacity = capacity == 0 ? 1 : capacity;
        while (newCapacity < size)
            newCapacity = newCapacity > int.MaxValue / 2 ? int.MaxValue : newCapacity * 2;
        Array.Resize(ref bytes, newCapacity);
    }

    /// <summary>Zeroes every byte; <see cref="count"/> stays as it is.</summary>
    public void Clear() => Array.Clear(bytes, 0, bytes.Length);

    /// <summary>The bytes in use.</summary>
    public ReadOnlySpan<byte> AsSpan() => new(bytes, 0, count);
}
