/*
 * Pins the network protocol to literal values: which messages exist, their identifiers and
 * arguments, the replicated variables, the guard texts and the exact bytes of a frame. The table
 * is checked against MessageCatalogue in both directions, row by row and by count, so neither side
 * can change alone. The later tests send messages through MessageCodec and compare the frames with
 * bytes written out by hand, or decode them again with MessageCatalogue.Find as the lookup from
 * identifier to message. Damaged frames are made by altering a good one.
 */
using System.Text;
using VeiledTrump.Game.Network;
using VeiledTrump.Net.Codec;

namespace VeiledTrump.Game.Tests.Network;

public sealed class MessageCatalogueTests
{
    // Written out by hand from the protocol tables: a changed identifier, kind or argument breaks old builds.
    public static TheoryData<string, string, string, uint, string> Table => new()
    {
        { "ClientServerConnector", "CmdRestartGame", "Cmd", 0x7fb55a02u, "" },
        { "ClientServerConnector", "RpcAllocatePlayerToTheBoard", "Rpc", 0x002e1bc3u, "" },
        { "ClientServerConnector", "RpcShuffleCard", "Rpc", 0xfde9e774u, "" },
        { "ClientServerConnector", "RpcGiveCard", "Rpc", 0x7e0d5fd6u, "" },
        { "ClientServerConnector", "RpcUpdateMessagingPanelOfHighestBidderNadDouble", "Rpc", 0xda4ae15fu, "info:String" },
        { "ClientServerConnector", "RpcShowTrump", "Rpc", 0x7c559528u, "" },
        { "ClientServerConnector", "RpcRestartHand", "Rpc", 0x148408e9u, "" },
        { "ClientServerConnector", "RpcObserveTrumpOnly", "Rpc", 0x8d9653bfu, "" },
        { "ClientServerConnector", "RpcRestartGame", "Rpc", 0x1483946cu, "" },
        { "ClientServerConnector", "RpcBoardWonBy", "Rpc", 0x465a4d1cu, "winner:Int, total:Int" },
        { "ClientServerConnector", "RpcUpdateHighestBidder", "Rpc", 0x6d20bc3au, "info:String, name:String" },
        { "ClientServerConnector", "RpcUpdateHandWinningInfo", "Rpc", 0xc2a9cb71u, "v1:Bool, v2:Bool, group1:Int, group2:Int, highestBid:Int" },
        { "ClientServerConnector", "RpcResetPointAndPointText", "Rpc", 0x7d42183cu, "" },
        { "MultiplayerInfoHolder", "RpcUpdateDealer", "Rpc", 0xc565a34cu, "" },
        { "MultiplayerInfoHolder", "RpcUpdateCurrentTurn", "Rpc", 0x70949043u, "" },
        { "MultiplayerInfoHolder", "RpcUpdateHeighestBidderAndBid", "Rpc", 0x8550e6c6u, "bordPositionOfThePlayer:Int, v:Int" },
        { "MultiplayerInfoHolder", "RpcSetTrump", "Rpc", 0x20536e62u, "v:Int" },
        { "MultiplayerInfoHolder", "RpcSetDouble", "Rpc", 0xcea26409u, "v:Bool" },
        { "MultiplayerInfoHolder", "RpcSetReDouble", "Rpc", 0xfa097e1cu, "v:Bool" },
        { "MultiplayerInfoHolder", "RpcUpdateGroupScore", "Rpc", 0x8808c306u, "v1:Int, v2:Int" },
        { "MultiplayerPlayerController", "CmdCardShown", "Cmd", 0xac40e4aau, "" },
        { "MultiplayerPlayerController", "CmdSetBid", "Cmd", 0x2723d112u, "v:Int" },
        { "MultiplayerPlayerController", "CmdResponseToSetTrump", "Cmd", 0x602e8a6bu, "v:Int" },
        { "MultiplayerPlayerController", "CmdUpdateTrumpFor7thcard", "Cmd", 0x9898aa0cu, "v:Int" },
        { "MultiplayerPlayerController", "CmdResponseToSetDouble", "Cmd", 0x8a2ac920u, "b:Bool" },
        { "MultiplayerPlayerController", "CmdResponseToSetReDouble", "Cmd", 0xf50cf973u, "b:Bool" },
        { "MultiplayerPlayerController", "CmdUpdateMarriageInfo", "Cmd", 0x9a692d58u, "isMarriage:Bool" },
        { "MultiplayerPlayerController", "CmdUpdateTrumpInfo", "Cmd", 0xf1b058a8u, "isTermMissing:Bool" },
        { "MultiplayerPlayerController", "CmdPlayCardWithValue", "Cmd", 0xa52b9410u, "value:Int" },
        { "MultiplayerPlayerController", "CmdShowTermCard", "Cmd", 0xd2f30e50u, "" },
        { "MultiplayerPlayerController", "CmdResponseToRestartHand", "Cmd", 0x12e3ca2bu, "" },
        { "MultiplayerPlayerController", "RpcOnAiStateChanged", "Rpc", 0xd77cbfd7u, "isAi:Bool" },
        { "MultiplayerPlayerController", "RpcAddCards", "Rpc", 0x4c658b2fu, "crd:IntArray" },
        { "MultiplayerPlayerController", "RpcSetBid", "Rpc", 0x55c13c68u, "" },
        { "MultiplayerPlayerController", "RpcResponseToSetBid", "Rpc", 0xdb9e81e4u, "v:Int" },
        { "MultiplayerPlayerController", "RpcRequestToSetTrump", "Rpc", 0x95e0b895u, "" },
        { "MultiplayerPlayerController", "RpcAskForDauble", "Rpc", 0xd6629fe0u, "" },
        { "MultiplayerPlayerController", "RpcAskForRedauble", "Rpc", 0x2d172893u, "" },
        { "MultiplayerPlayerController", "RpcAskToPlayACard", "Rpc", 0x7bc3e9f6u, "" },
        { "MultiplayerPlayerController", "RpcPlayCardWithValue", "Rpc", 0xf83ad6fau, "value:Int" },
        { "MultiplayerPlayerController", "RpcResetPoint", "Rpc", 0xd1abca2eu, "" },
        { "RoomLobbyPlayer", "CmdChangePlayerName", "Cmd", 0x3e6c239au, "name:String" },
        { "RoomLobbyPlayer", "CmdChangePlayerPosition", "Cmd", 0xdd2222b8u, "pos:Int" },
    };

    /// <summary>
    /// The lookup goes by identifier, so a changed identifier already fails at the null check,
    /// before owner, name or kind are compared.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void Each_message_has_its_class_kind_identifier_and_arguments(string owner, string name, string kind, uint id, string args)
    {
        var m = MessageCatalogue.Find(id);
        Assert.NotNull(m);
        Assert.Equal(owner, m.OwnerClass);
        Assert.Equal(name, m.Name);
        // A kind other than "Cmd" is expected to be a remote call, so the table's kind column
        // needs only the two words "Cmd" and "Rpc".
        Assert.Equal(kind == "Cmd" ? MessageKind.Command : MessageKind.RemoteCall, m.Kind);
        // The arguments are flattened to one string in declared order. RpcBoardWonBy gives
        // "winner:Int, total:Int", so renaming, retyping or swapping an argument fails the test.
        Assert.Equal(args, string.Join(", ", m.Args.Select(a => $"{a.Name}:{a.Type}")));
    }

    [Fact]
    public void There_are_43_messages_with_distinct_identifiers_and_names_that_match_their_kind()
    {
        Assert.Equal(43, MessageCatalogue.All.Count);
        // Decoding finds a message by its identifier alone, so two messages sharing one could not
        // be told apart.
        Assert.Equal(43, MessageCatalogue.All.Select(m => m.Id).Distinct().Count());
        // The theory above visits only the rows of the table. This count catches a message added
        // to the catalogue without a row, so a new message needs a row here and a new total in the
        // two lines above.
        Assert.Equal(Table.Count, MessageCatalogue.All.Count);
        foreach (var m in MessageCatalogue.All)
        {
            // The comparison works both ways: a command must begin with "Cmd", and a name
            // beginning with "Cmd" must be a command. The next line does the same for "Rpc".
            Assert.Equal(m.Name.StartsWith("Cmd", StringComparison.Ordinal), m.IsCommand);
            Assert.Equal(m.Name.StartsWith("Rpc", StringComparison.Ordinal), m.IsRemoteCall);
            Assert.Contains(m.OwnerClass, MessageCatalogue.RegistrationNames);
        }
    }

    [Fact]
    public void Replicated_variables_and_registration_names_are_as_fixed()
    {
        // Each variable is written as owner.name:type/dirty bit/hook and compared in order. The
        // dirty bits start again at 1 in each owner class, as the two classes with variables both
        // use 1 and 2.
        Assert.Equal(
            new[] { "MultiplayerPlayerController.playerName:String/1/OnPlayerNameChanged", "MultiplayerPlayerController.playerPos:Int/2/OnPlayerPositionChanged",
                    "RoomLobbyPlayer.playerName:String/1/OnNameChanged", "RoomLobbyPlayer.playerPos:Int/2/OnPositionChanged" },
            MessageCatalogue.SyncVars.Select(v => $"{v.OwnerClass}.{v.Name}:{v.Type}/{v.DirtyBit}/{v.Hook}"));
        Assert.Equal(new[] { "ClientServerConnector", "MultiplayerInfoHolder", "MultiplayerPlayerController", "RoomLobbyPlayer" }, MessageCatalogue.RegistrationNames);
    }

    [Theory]
    [InlineData("RpcAddCards", "RPC Function RpcAddCards called on client.", 0)]
    [InlineData("CmdSetBid", "Command function CmdSetBid called on server.", 1)]
    [InlineData("CmdCardShown", "Command CmdCardShown called on client.", 2)]
    [InlineData("RpcSetBid", "RPC RpcSetBid called on server.", 3)]
    public void Guard_texts_are_a_fixed_beginning_the_name_and_a_fixed_end(string name, string expected, int which)
    {
        // The number stands in for the method because an attribute argument must be a constant and
        // cannot hold a delegate. Row 3 takes the default arm.
        Func<string, string> text = which switch
        {
            0 => GuardTexts.RpcSentOnClient,
            1 => GuardTexts.CommandSentOnServer,
            2 => GuardTexts.CommandReceivedOnClient,
            _ => GuardTexts.RpcReceivedOnServer,
        };
        Assert.Equal(expected, text(name));
    }

    [Fact]
    public void RpcUpdateGroupScore_with_minus_one_and_zero_arrives_as_minus_one_and_zero()
    {
        // The frame has 18 bytes and its length field says 14, since the first four bytes, length
        // and reserved, are not counted. The identifier follows its marker 251 with the low byte
        // first: 0x8808c306 becomes 06 c3 08 88. The -1 is sent as its 32-bit pattern, 251 and
        // four times 255, while 0 takes a single byte.
        var bytes = MessageCodec.Encode(MessageCatalogue.RpcUpdateGroupScore, 3, -1, 0);
        // length, reserved, kind 2, id 0x8808c306 in five bytes, target 3, -1 in five bytes, 0
        Assert.Equal(new byte[] { 14, 0, 0, 0, 2, 0, 251, 0x06, 0xc3, 0x08, 0x88, 3, 251, 255, 255, 255, 255, 0 }, bytes);
        var (m, netId, args) = MessageCodec.Decode(bytes, MessageCatalogue.Find);
        // Assert.Same requires the catalogue's own instance, not merely an equal description, so
        // code may compare messages by reference.
        Assert.Same(MessageCatalogue.RpcUpdateGroupScore, m);
        Assert.Equal(3u, netId);
        Assert.Equal(new object[] { -1, 0 }, args);
    }

    [Fact]
    public void RpcAllocatePlayerToTheBoard_and_CmdCardShown_carry_their_identifiers_in_four_and_five_bytes()
    {
        // The identifier 0x002e1bc3 fits in three bytes, so marker 250 is followed by 195, 27, 46.
        // The next one, 0xac40e4aa, needs four bytes after marker 251. That one byte is the
        // difference between the lengths 7 and 8.
        Assert.Equal(new byte[] { 7, 0, 0, 0, 2, 0, 250, 195, 27, 46, 1 }, MessageCodec.Encode(MessageCatalogue.RpcAllocatePlayerToTheBoard, 1));
        Assert.Equal(new byte[] { 8, 0, 0, 0, 5, 0, 251, 170, 228, 64, 172, 1 }, MessageCodec.Encode(MessageCatalogue.CmdCardShown, 1));
    }

    [Fact]
    public void An_empty_player_name_travels_as_count_zero_and_arrives_empty_and_so_does_an_absent_one()
    {
        var empty = MessageCodec.Encode(MessageCatalogue.CmdChangePlayerName, 2, "");
        // The cast makes this one argument that is null; a bare null could be taken as the whole
        // argument array.
        var absent = MessageCodec.Encode(MessageCatalogue.CmdChangePlayerName, 2, (object?)null);
        Assert.Equal(empty, absent);
        // Both last bytes must be zero, which shows that the count takes two bytes: with a count
        // of one byte, the byte before it would be the target, 2.
        Assert.Equal(new byte[] { 0, 0 }, empty[^2..]);
        Assert.Equal("", MessageCodec.Decode(absent, MessageCatalogue.Find).Args[0]);
    }

    [Fact]
    public void A_bool_argument_read_from_the_byte_two_is_false()
    {
        var bytes = MessageCodec.Encode(MessageCatalogue.RpcSetDouble, 1, true);
        // The bool is the last argument, so its byte is the last of the frame. A decoder that took
        // any nonzero byte as true would fail here.
        bytes[^1] = 2;
        Assert.Equal(false, MessageCodec.Decode(bytes, MessageCatalogue.Find).Args[0]);
    }

    [Theory]
    [InlineData(0)]  // drop the frame length
    [InlineData(1)]  // trailing byte
    [InlineData(2)]  // truncated
    [InlineData(3)]  // kind that does not match the id
    [InlineData(4)]  // unknown id
    public void Decoding_a_damaged_message_throws_a_decode_error(int damage)
    {
        // The good frame is 14 bytes long with a length field of 10. Byte 4 holds the kind and
        // byte 7 the lowest byte of the identifier, after the marker at byte 6; the cases below
        // rely on these positions.
        var good = MessageCodec.Encode(MessageCatalogue.RpcBoardWonBy, 4, 2, 17);
        // Case 0 raises the declared length from 10 to 11 without adding a byte. Cases 1 and 2
        // correct the length through Reframe, so the error must come from the arguments and not
        // from the frame length. Case 3 turns kind 2 into 5, the kind of a command. Case 4 changes
        // the identifier's low byte from 0x1c to 0x49, which no message in the table has.
        byte[] bad = damage switch
        {
            0 => good.Select((b, i) => i == 0 ? (byte)(b + 1) : b).ToArray(),
            1 => [.. Reframe([.. good, 0])],
            2 => Reframe(good[..^1]),
            3 => good.Select((b, i) => i == 4 ? (byte)5 : b).ToArray(),
            4 => MessageCodec.Encode(MessageCatalogue.RpcBoardWonBy, 4, 2, 17).Select((b, i) => i == 7 ? (byte)(b ^ 0x55) : b).ToArray(),
            _ => good.Select((b, i) => i == 7 ? (byte)(b ^ 0x55) : b).ToArray(),
        };
        Assert.Throws<NetDecodeException>(() => MessageCodec.Decode(bad, MessageCatalogue.Find));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(65535)]
    public void The_second_pair_of_reserved_bytes_carries_the_question_serial_and_leaves_the_message_as_it_is(int serial)
    {
        var plain = MessageCodec.Encode(MessageCatalogue.CmdSetBid, 3, 18);
        using var w = new NetWriter();
        // The frame is written by hand because the Encode calls here pass no serial. The tag is
        // set after the body and before CompleteFrame.
        w.WriteHeader(MessageKind.Command, MessageCatalogue.CmdSetBid.Id, 3);
        w.WriteInt32(18);
        w.Tag = (ushort)serial;
        w.CompleteFrame();
        var tagged = w.ToArray();
        Assert.Equal(plain.Length, tagged.Length);
        // From byte 4 on, the tagged frame must equal the plain one, so the serial can change only
        // bytes 2 and 3.
        Assert.Equal(plain[4..], tagged[4..]);
        // The serial is stored low byte first: 1 gives 1, 0 and 65535, the largest that fits,
        // gives 255, 255.
        Assert.Equal(new[] { (byte)serial, (byte)(serial >> 8) }, tagged[2..4]);
        Assert.Equal((ushort)serial, MessageHeader.ReadFramed(tagged, out _).Tag);
        Assert.Equal(18, MessageCodec.Decode(tagged, MessageCatalogue.Find).Args[0]);
    }

    /// <summary>
    /// Writes the length of the body, which is the frame without its first four bytes, into bytes 0
    /// and 1 with the low byte first. It changes the array it is given, so callers pass a fresh
    /// copy; both uses above do, as a collection expression and an array range each create a new
    /// array.
    /// </summary>
    private static byte[] Reframe(byte[] frame)
    {
        int body = frame.Length - 4;
        frame[0] = (byte)body;
        frame[1] = (byte)(body >> 8);
        return frame;
    }
}
