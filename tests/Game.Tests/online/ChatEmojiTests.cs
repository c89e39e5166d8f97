/*
 * Opens the chat window, presses emoji through _SendChatEmoji and reads what went out from the
 * captured messages of kind 105; the last test feeds such messages in through _GetData105 and
 * looks for the effect over an avatar. The server's ban, the local lock and the time of the last
 * send are static, so they outlive a window and count for text lines and emoji alike. Tests
 * therefore set them, or let the host's clock run, before they press.
 */
using System.Text;
using Engine;
using Game;
using Protocol;

namespace Game.Tests.Online;

/// <summary>The chat emoji: the window's buttons, their send limits and the effect over the sender.</summary>
public class ChatEmojiTests : Game.Tests.Road.RoadGameTest
{
    public ChatEmojiTests() => OnlineBoot.Register();

    private CanvasDialogsHistory OpenWindow()
    {
        var go = Resources.Spawn(CanvasDialogsHistory.PathTemplate)!;
        Host.Step();
        return go.GetComponent<CanvasDialogsHistory>()!;
    }

    /// <summary>
    /// The 2.1 s and 1.5 s rows bracket the pause needed after the last send. The last two rows
    /// show that either ban refuses an emoji even when 30 s have passed.
    /// </summary>
    [Theory]
    [InlineData(false, false, 30f, true)]
    [InlineData(false, false, 2.1f, true)]
    [InlineData(false, false, 1.5f, false)]
    [InlineData(true, false, 30f, false)]
    [InlineData(false, true, 30f, false)]
    public void An_emoji_is_sent_with_its_text_and_material_only_outside_the_limits_of_a_text_line(bool serverBan, bool locked, float sinceLastSend, bool sent)
    {
        using var web = OnlineCapture.Start(Host, playerId: 5);
        Kivamet._NickNamePlayer = "Anna";
        var w = OpenWindow();
        var buttons = w.GetComponentsInChildren<EmojiClass>();
        Assert.Equal(ChatEmoji.All.Length, buttons.Count);
        Assert.All(buttons, b => Assert.IsType<PixelTexture>(b._Ico!.Texture));
        var laugh = buttons.Single(b => b._textEmoji == ":D");
        WebManager._IsBanned = serverBan;
        CanvasDialogsHistory._Ban = locked;
        // The timer holds the moment of the last send, so setting it back by 1.5 s looks like a
        // line sent 1.5 s ago.
        CanvasDialogsHistory._TimerSend = Time.Now - sinceLastSend;

        float at = Time.Now;
        w._SendChatEmoji(laugh);
        Host.Step();

        // The first byte is the message kind; the JSON text starts at the second.
        var lines = web.Sent(105).Select(m => Encoding.UTF8.GetString(m, 1, m.Length - 1)).ToList();
        if (sent)
        {
            Assert.Equal(["{\"i\":5,\"n\":\"Anna\",\"m\":\":D\",\"t\":\"n\",\"e\":\"Engine/FX/Emoji/Materials/Laugh\"}"], lines);
            Assert.False(w); // sent: the window closes
            Assert.Equal(at, CanvasDialogsHistory._TimerSend);
        }
        else
        {
            Assert.Empty(lines);
            Assert.True(w); // refused: the window stays open
        }
    }

    [Fact]
    public void An_emoji_a_text_line_and_a_second_emoji_within_two_seconds_share_one_pace()
    {
        using var web = OnlineCapture.Start(Host, playerId: 5);
        var w = OpenWindow();
        w._Message = "hi";
        w._SendMessage();
        // Sending closed the first window, so a new one is needed. The pace still holds in it, as
        // the timer belongs to the class and not to the window.
        var again = OpenWindow();
        Host.RunFor(1f);
        again._SendChatEmoji(again.GetComponentsInChildren<EmojiClass>()[0]);
        Host.Step();
        Assert.Single(web.Sent(105));
        Assert.True(again);
    }

    [Fact]
    public void A_received_emoji_line_shows_its_face_over_the_senders_avatar_only_and_it_goes_after_a_while()
    {
        WebManager.playerId = 7;
        var managers = new GameObject("Managers");
        var registry = managers.AddComponent<WebPlayersManager>();
        managers.AddComponent<ChatPanel>();
        Host.Step();
        // The avatars are made from the player list, so players 3 and 4 must be announced, and
        // given frames to appear, before a chat line can find its sender.
        WebManager._GetData2(PlayerList.Encode([new PlayerListEntry(3, 0, 0, 0, 0, 0, 0, false), new PlayerListEntry(4, 500, 0, 0, 0, 0, 0, false)]));
        Host.RunFrames(2);
        var sender = registry.GetPlayerObject(4)!;
        var other = registry.GetPlayerObject(3)!;

        WebManager._GetData105(RoomActionMessages.Chat(4, "Bob", "<3", "n", "Engine/FX/Emoji/Materials/Heart", "#FFFFFF"));
        // Three lines that must show no face: a path climbing out of the emoji folder, a material
        // that does not exist, and a sender, 99, who is not in the room. Their text still reaches
        // the history.
        WebManager._GetData105(RoomActionMessages.Chat(3, "Cat", "x", "n", "Engine/FX/Emoji/../../Hats/Cap", "#FFFFFF"));
        WebManager._GetData105(RoomActionMessages.Chat(3, "Cat", "y", "n", "Engine/FX/Emoji/Materials/Nope", "#FFFFFF"));
        WebManager._GetData105(RoomActionMessages.Chat(99, "Gone", ":)", "n", "Engine/FX/Emoji/Materials/Smile", "#FFFFFF"));
        Host.RunFrames(4);

        var fx = Assert.Single(sender.GetComponentsInChildren<EmojiEffect>());
        Assert.Equal(ChatEmoji.Mood.Heart, fx._Mood);
        Assert.Equal(sender.Transform.Position + new Vector3(0f, 2.3f, 0f), fx.Transform.Position);
        Assert.Equal(new Color(0.92f, 0.15f, 0.3f, 1f), fx._Particles!.Color);
        Assert.Empty(other.GetComponentsInChildren<EmojiEffect>());
        Assert.Equal(["Bob: <3", "Cat: x", "Cat: y", "Gone: :)"], CanvasDialogsHistory._History!);

        Host.RunFor(EmojiEffect.Lifetime + 0.5f);
        Assert.Empty(sender.GetComponentsInChildren<EmojiEffect>());
        Assert.True(sender);
    }
}
