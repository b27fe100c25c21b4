/*
 * Builds complete fuzz inputs: a side byte followed by one framed message, plus a mutator that
 * damages copies of them. All gives side 0 to commands and handshake messages, which Target.Run
 * hands to a host, and side 1 to a host's messages, which it hands to a machine. Mutate draws its
 * randomness only from the caller's generator, so a Random with the same seed repeats the same
 * edits.
 */
using VeiledTrump.Game.Network;
using VeiledTrump.Net.Codec;

namespace VeiledTrump.Net.Fuzz;

/// <summary>Valid messages to start from, and a simple mutator for runs without a coverage-guided fuzzer.</summary>
public static class Seeds
{
    private static byte[] Frame(byte side, MessageKind kind, uint id, uint netId, Action<NetWriter>? args = null)
    {
        using var w = new NetWriter();
        w.WriteByte(side);
        // The side byte is not part of the frame, so the frame starts here and CompleteFrame must
        // be told so.
        int start = w.Length;
        w.WriteHeader(kind, id, netId);
        args?.Invoke(w);
        w.CompleteFrame(start);
        return w.ToArray();
    }

    public static List<byte[]> All() =>
    [
        Frame(0, MessageKind.Command, MessageCatalogue.CmdSetBid.Id, 1, w => w.WriteInt32(20)),
        Frame(0, MessageKind.Command, MessageCatalogue.CmdUpdateMarriageInfo.Id, 1, w => w.WriteBool(true)),
        Frame(0, MessageKind.Hello, 0, 0, w => { w.WriteUInt16(1); w.WriteString("MultiplayerPlayerController"); }),
        Frame(0, MessageKind.SceneReady, 0, 0),
        Frame(1, MessageKind.RemoteCall, MessageCatalogue.RpcAddCards.Id, 5, w => w.WriteIntArray([101, 430, -1, 212])),
        Frame(1, MessageKind.RemoteCall, MessageCatalogue.RpcUpdateHighestBidder.Id, 5, w => { w.WriteString("info"); w.WriteString("Ann"); }),
        Frame(1, MessageKind.ObjectState, 0, 5, w => { w.WritePackedUInt32(3); w.WriteString("Bo"); w.WriteInt32(3); }),
        Frame(1, MessageKind.ObjectSpawn, 0, 9, w => { w.WriteString("FuzzSeat"); w.WriteByte(0); w.WriteString("x"); w.WriteInt32(2); }),
        Frame(1, MessageKind.ObjectDestroy, 0, 5),
        Frame(1, MessageKind.SceneChange, 0, 0, w => w.WriteString("Lobby")),
    ];

    public static byte[] Mutate(byte[] seed, Random rng)
    {
        var b = new List<byte>(seed);
        int edits = 1 + rng.Next(4);
        for (int e = 0; e < edits; e++)
        {
            // Count + 1 lets an insertion land at the very end. The edits that need an existing
            // byte guard against p == Count and then do nothing.
            int p = rng.Next(b.Count + 1);
            switch (rng.Next(5))
            {
                case 0 when p < b.Count: b[p] = (byte)rng.Next(256); break;
                case 1: b.Insert(p, (byte)rng.Next(256)); break;
                case 2 when p < b.Count: b.RemoveAt(p); break;
                case 3 when p < b.Count: b[p] ^= (byte)(1 << rng.Next(8)); break;
                // Skip(1) leaves out the side byte, so the second copy starts directly with its
                // frame.
                case 4: b.AddRange(seed.Skip(1)); break; // two frames in one packet
                default: break;
            }
        }
        return b.ToArray();
    }
}
