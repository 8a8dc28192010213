/*
 * Saves a FrameTape and the caller's text pairs to a stream and reads them back as a playing tape.
 * Write builds the body in memory to checksum its plain bytes, then packs both behind an
 * uncompressed magic and version. Read undoes these layers in reverse and parses only once the
 * checksum matches. WriteFrames and ReadFrames, like WriteEvent and ReadEvent, must handle the
 * same fields in the same order, since nothing in the frame data names them.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace QuokkaHops.Engine.Input;

/// <summary>
/// The file of a recorded run: "QHTAPE" and the format version, then, deflated, the caller's header (text pairs in
/// order) and the frames (a frame repeats the last real time and screen area unless it says otherwise, so a
/// steady run costs about a byte a frame) with their input events, and a CRC-32 of all of it. A file that is not
/// one, is damaged or was cut short, or comes from a newer format, is refused with a message that says which.
/// </summary>
public static class FrameTapeFile
{
    /// <summary>The format this code writes; it reads every format up to this one.</summary>
    public const int FormatVersion = 1;

    private static readonly byte[] s_magic = "QHTAPE"u8.ToArray();

    /// <summary>
    /// These bits lead each stored frame, so their values are part of the format. With none set,
    /// the frame repeats the last time and area and took no events.
    /// </summary>
    [Flags]
    private enum FrameBits : byte
    {
        None = 0,
        NewDelta = 1,
        NewScreen = 2,
        Events = 4,
    }

    public static void Write(Stream output, IReadOnlyList<KeyValuePair<string, string>> header, FrameTape tape)
    {
        var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write7BitEncodedInt(header.Count);
            foreach ((string key, string value) in header)
            {
                w.Write(key);
                w.Write(value);
            }

            WriteFrames(w, tape);
        }

        byte[] bytes = body.ToArray();
        // The magic and version stay outside the deflated part, so Read can refuse a foreign or
        // newer file before unpacking it; the checksum does not cover them.
        output.Write(s_magic);
        output.Write(BitConverter.GetBytes((ushort)FormatVersion));
        using (var deflate = new DeflateStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            deflate.Write(bytes);
            deflate.Write(BitConverter.GetBytes(Crc32.Of(bytes)));
        }
    }

    /// <summary>Reads a tape (as a playing tape) and its header; <see cref="InvalidDataException"/> says what is wrong.</summary>
    public static (List<KeyValuePair<string, string>> Header, FrameTape Tape) Read(Stream input)
    {
        Span<byte> start = stackalloc byte[s_magic.Length + 2];
        // A stream shorter than these eight bytes fails the length test instead of throwing, and
        // gets the same message as a foreign file.
        if (input.ReadAtLeast(start, start.Length, throwOnEndOfStream: false) < start.Length || !start[..s_magic.Length].SequenceEqual(s_magic))
        {
            throw new InvalidDataException("not a replay file");
        }

        int version = BitConverter.ToUInt16(start[s_magic.Length..]);
        if (version > FormatVersion)
        {
            throw new InvalidDataException($"made by a newer game: it needs replay format {version}, and this game reads formats up to {FormatVersion}");
        }

        byte[] bytes;
        try
        {
            using var deflate = new DeflateStream(input, CompressionMode.Decompress, leaveOpen: true);
            using var all = new MemoryStream();
            deflate.CopyTo(all);
            bytes = all.ToArray();
        }
        catch (InvalidDataException)
        {
            throw new InvalidDataException("the file is damaged (it does not unpack)");
        }

        // The last four bytes are the checksum of all before them; the length test comes first so
        // that the offset can't go negative.
        if (bytes.Length < 4 || BitConverter.ToUInt32(bytes, bytes.Length - 4) != Crc32.Of(bytes.AsSpan(0, bytes.Length - 4)))
        {
            throw new InvalidDataException("the file is damaged or cut short (its checksum does not match)");
        }

        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, 0, bytes.Length - 4), Encoding.UTF8);
            int pairs = r.Read7BitEncodedInt();
            var header = new List<KeyValuePair<string, string>>(pairs);
            for (int i = 0; i < pairs; i++)
            {
                header.Add(new(r.ReadString(), r.ReadString()));
            }

            return (header, ReadFrames(r));
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or ArgumentException)
        {
            // A body can pass the checksum and still not parse: reads past its end, unknown kinds
            // or keys, and event totals that FrameTape.Playing rejects all surface as
            // InvalidDataException.
            throw new InvalidDataException($"the file is damaged ({e.Message})");
        }
    }

    private static void WriteFrames(BinaryWriter w, FrameTape tape)
    {
        w.Write7BitEncodedInt(tape.FrameCount);
        // NaN and the -1 sizes match no ordinary time or screen area, so the first frame stores
        // both and ReadFrames can carry them on from there.
        double delta = double.NaN;
        (int Width, int Height) screen = (-1, -1);
        // Runs on across frames, because the tape's events are one flat list that the frames'
        // counts divide in order.
        int next = 0;
        foreach (TapeFrame f in tape.EachFrame())
        {
            // At 1920 by 1080 on a steady clock, a first frame without events stores bits 3, eight
            // bytes of time and two each for width and height, 13 in all; each equal frame after
            // it stores a single 0 byte.
            FrameBits bits = FrameBits.None;
            // Compared as bits, as FrameTape does, so 0.0 and -0.0 count as different and the time
            // replays exactly.
            bits |= BitConverter.DoubleToInt64Bits(f.Delta) != BitConverter.DoubleToInt64Bits(delta) ? FrameBits.NewDelta : 0;
            bits |= (f.ScreenWidth, f.ScreenHeight) != screen ? FrameBits.NewScreen : 0;
            bits |= f.EventCount > 0 ? FrameBits.Events : 0;
            w.Write((byte)bits);
            if (bits.HasFlag(FrameBits.NewDelta))
            {
                w.Write(f.Delta);
                delta = f.Delta;
            }

            if (bits.HasFlag(FrameBits.NewScreen))
            {
                w.Write7BitEncodedInt(f.ScreenWidth);
                w.Write7BitEncodedInt(f.ScreenHeight);
                screen = (f.ScreenWidth, f.ScreenHeight);
            }

            if (bits.HasFlag(FrameBits.Events))
            {
                w.Write7BitEncodedInt(f.EventCount);
                for (int i = 0; i < f.EventCount; i++)
                {
                    WriteEvent(w, tape.Events[next++]);
                }
            }
        }
    }

    private static FrameTape ReadFrames(BinaryReader r)
    {
        int count = r.Read7BitEncodedInt();
        // The count comes from the file, so it reserves room for at most 1,048,576 frames; a
        // longer tape grows the list as its frames are read.
        var frames = new List<TapeFrame>(Math.Min(count, 1 << 20));
        var events = new List<InputEvent>();
        double delta = 0;
        (int Width, int Height) screen = (0, 0);
        for (int i = 0; i < count; i++)
        {
            var bits = (FrameBits)r.ReadByte();
            if (bits.HasFlag(FrameBits.NewDelta))
            {
                delta = r.ReadDouble();
            }

            if (bits.HasFlag(FrameBits.NewScreen))
            {
                screen = (r.Read7BitEncodedInt(), r.Read7BitEncodedInt());
            }

            int eventCount = bits.HasFlag(FrameBits.Events) ? r.Read7BitEncodedInt() : 0;
            for (int e = 0; e < eventCount; e++)
            {
                events.Add(ReadEvent(r));
            }

            frames.Add(new TapeFrame(delta, screen.Width, screen.Height, eventCount));
        }

        return FrameTape.Playing(frames, events);
    }

    /// <summary>
    /// Stores only the fields the kind uses; FocusLost has none, so its kind byte is all. A new
    /// kind with data needs a case here and in ReadEvent.
    /// </summary>
    private static void WriteEvent(BinaryWriter w, in InputEvent e)
    {
        w.Write((byte)e.Kind);
        switch (e.Kind)
        {
            case InputEventKind.Pointer:
                w.Write((byte)e.Action);
                w.Write(e.Position.X);
                w.Write(e.Position.Y);
                break;
            case InputEventKind.KeyDown or InputEventKind.KeyUp:
                w.Write7BitEncodedInt((int)e.Key);
                break;
            case InputEventKind.Scroll:
                w.Write(e.Scroll);
                break;
        }
    }

    private static InputEvent ReadEvent(BinaryReader r)
    {
        var kind = (InputEventKind)r.ReadByte();
        switch (kind)
        {
            case InputEventKind.Pointer:
                var action = (PointerAction)r.ReadByte();
                if (!Enum.IsDefined(action))
                {
                    throw new FormatException($"unknown pointer action {(int)action}");
                }

                return new InputEvent(kind, action, new Vector2(r.ReadSingle(), r.ReadSingle()), default, 0f);
            case InputEventKind.KeyDown or InputEventKind.KeyUp:
                var key = (Key)r.Read7BitEncodedInt();
                // Input indexes its key arrays by this number, so an undefined key, such as 17
                // when the keys run from 0 to 16, has to stop here rather than fail during play.
                if (!Enum.IsDefined(key))
                {
                    throw new FormatException($"unknown key {(int)key}");
                }

                return new InputEvent(kind, default, default, key, 0f);
            case InputEventKind.Scroll:
                return new InputEvent(kind, default, default, default, r.ReadSingle());
            case InputEventKind.FocusLost:
                return new InputEvent(kind, default, default, default, 0f);
            default:
                // An unknown kind gives no hint how many bytes belong to it, so reading can't skip
                // it and go on.
                throw new FormatException($"unknown input event {(int)kind}");
        }
    }

    private static class Crc32
    {
        private static readonly uint[] s_table = MakeTable();

        public static uint Of(ReadOnlySpan<byte> data)
        {
            // Starting from all ones lets leading zero bytes change the result; from 0 they would
            // leave it at 0.
            uint crc = 0xFFFFFFFFu;
            foreach (byte b in data)
            {
                crc = s_table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            }

            return ~crc;
        }

        private static uint[] MakeTable()
        {
            var table = new uint[256];
            for (uint i = 0; i < 256; i++)
            {
                uint c = i;
                for (int k = 0; k < 8; k++)
                {
                    // Each step shifts out one bit and folds in the polynomial if that bit was 1.
                    // For 128, seven shifts give 1 and the eighth gives 0xEDB88320, which becomes
                    // entry 128.
                    c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                }

                table[i] = c;
            }

            return table;
        }
    }
}
