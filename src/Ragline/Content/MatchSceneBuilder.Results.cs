/*
 * Lays out what the player sees when a match ends or may be continued, without deciding any of it.
 * BuildResults hangs the title, card, buttons and rating dialog under the post-game node and
 * stores the widgets that change in IngameUI's fields. BuildRevive does the same for a
 * WatchVideoContinue, which it creates and returns. BuildScreens calls both and lends them its
 * WidgetBuilder. The tweens are made switched off, so they wait to be started. Positions fit a
 * 1280 by 720 screen with y growing downwards, and a child is placed relative to its parent.
 */
using System.Numerics;
using Ragline.Art;
using Ragline.Control;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Audio;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;
using Ragline.Progress;
using Ragline.Screens;
using Ragline.Stickman;
using Ragline.Weapons;

namespace Ragline.Content;

/// <summary>The end of a match: the results card with its rows, buttons and rating dialog, and the revive offer.</summary>
public static partial class MatchSceneBuilder
{
    /// <summary>
    /// Half of this, 260 by 200, gives the card's edges in its own coordinates, from which the
    /// chip, rows, total and small buttons are placed. The row width is a separate constant: 480
    /// leaves 20 at either side, so a narrower card needs that changed too.
    /// </summary>
    static readonly Vector2 ResultsCard = new(520, 400);

    /// <summary>
    /// Expects the Postgame node as post. The click lambdas hold on to ingame and call it when
    /// pressed. The share button must stay at the path "Card/bt_share" under post, because
    /// BuildScreens looks it up there after this returns.
    /// </summary>
    static void BuildResults(WidgetBuilder b, Node post, IngameUI ingame)
    {
        // the title: the rules' label carries the text and colour, the big-message widget draws them
        var title = b.Node(post, "Title", new Vector3(640, 78, 0));
        ingame.resultsTitle = title.AddComponent(new BigMessage { Size = new Vector2(1000, 112), FontSize = 92 });
        ingame.lbWinOrLose = b.Label(title, "lbWinOrLose", Vector3.Zero, "You Win", 92, IngameUI.WinColour);
        // Alpha 0 hides the label itself, so the title is not seen twice; BigMessage reaches it
        // through Source.
        ingame.lbWinOrLose.Alpha = 0f;
        ingame.resultsTitle.Source = ingame.lbWinOrLose;
        var titleTween = Held(title.AddComponent(new TweenScale { From = new Vector3(0.6f, 0.6f, 1), To = Vector3.One, Duration = 0.32f, Curve = Ease.EaseOutBack }));

        var size = ResultsCard;
        float top = -size.Y / 2, left = -size.X / 2;
        var card = b.Node(post, "Card", new Vector3(640, 356, 0));
        card.AddComponent(new Panel { Size = size });
        var cardTween = Held(card.AddComponent(new TweenScale { From = new Vector3(0.9f, 0.9f, 1), To = Vector3.One, Duration = 0.3f, Curve = Ease.EaseOutBack }));
        // Centred on the card's top edge, so half of the chip's 38 height stands above the card.
        var chip = b.Node(card, "PlaceChip", new Vector3(0, top, 0));
        ingame.placeChip = chip.AddComponent(new Panel { Size = new Vector2(172, 38), Radius = 19, Color = Palette.Gold, RaycastTarget = false });
        ingame.lbPlace = b.Label(chip, "lbPlace", new Vector3(0, -1, 0), "1ST PLACE", 17, Palette.Ink);

        // Row adds to this list while it builds, so the order ends up as title, card, four rows,
        // buttons. The rows' delays are 0.18 + 0.09 * i: the first starts fading in at 0.18 s, the
        // last at 0.45 s, and that one is done at 0.65 s.
        var tweens = new List<Tween> { titleTween, cardTween };
        const float rowH = 54, rowGap = 8, rowW = 480;
        (Label line, Label coin) Row(int i, string tile)
        {
            // Row i is centred at -200 + 64 + 27 + 62 * i, which gives -109, -47, 15 and 77. The
            // 64 above the first row leaves room for the chip and the two small buttons.
            var row = b.Node(card, "Row" + i, new Vector3(0, top + 64 + rowH / 2 + i * (rowH + rowGap), 0));
            row.AddComponent(new Panel { Size = new Vector2(rowW, rowH), Radius = 12, Color = i % 2 == 0 ? Palette.Raised : Color.Lerp(Palette.Surface, Palette.Raised, 0.55f), RaycastTarget = false });
            // the lines come in one after another
            tweens.Add(Held(row.AddComponent(new TweenAlpha { From = 0f, To = 1f, Duration = 0.2f, Delay = 0.18f + i * 0.09f, Curve = Ease.EaseOut })));
            b.Sprite(row, "Tile", new Vector3(-rowW / 2 + 34, 0, 0), tile, new Vector2(40, 40));
            var line = b.Label(row, "Line", new Vector3(-rowW / 2 + 64, 0, 0), "", 21, Palette.Text, align: TextAlign.Left, width: 280);
            var coin = b.Label(row, "Coin", new Vector3(rowW / 2 - 50, 0, 0), "0", 24, Palette.GoldLight, align: TextAlign.Right, width: 110);
            b.Sprite(row, "CoinIcon", new Vector3(rowW / 2 - 30, 0, 0), ScreenArt.Coin, new Vector2(28, 28));
            return (line, coin);
        }
        (ingame.lbMissionLevel, ingame.lbLevelCoin) = Row(0, IconArt.MissionIcon(2));
        (ingame.lbMissionKill, ingame.lbKillCoin) = Row(1, IconArt.MissionIcon(0));
        (ingame.lbMissionDamage, ingame.lbDamageCoin) = Row(2, IconArt.MissionIcon(3));
        (ingame.lbMissionHeadshot, ingame.lbHeadShotCoin) = Row(3, IconArt.MissionIcon(6));
        // The lower edge of the last row: -200 + 64 + 4 * 62 - 8 = 104, the gap after the last row
        // being taken off again. The 4 must match the number of Row calls above, or the divider
        // and total land on a row.
        float rowsEnd = top + 64 + 4 * (rowH + rowGap) - rowGap;
        b.Sprite(card, "Divider", new Vector3(0, rowsEnd + 14, 0), MatchArt.Bar, new Vector2(rowW - 8, 2)).Tint = Palette.Border;
        // Halfway between the divider at 118 and the card's bottom edge at 200, so the total line
        // sits at 159.
        float totalY = (rowsEnd + 14 + size.Y / 2) / 2;
        b.Label(card, "TotalCaption", new Vector3(left + 36, totalY, 0), "TOTAL", 26, Palette.Muted, align: TextAlign.Left, width: 200);
        ingame.lbTotalCoin = b.Label(card, "lbTotalCoin", new Vector3(size.X / 2 - 74, totalY, 0), "+0", 40, Palette.GoldLight, align: TextAlign.Right, width: 240);
        b.Sprite(card, "TotalCoin", new Vector3(size.X / 2 - 46, totalY, 0), ScreenArt.Coin, new Vector2(40, 40));

        // the card's small actions share its top row with the place chip: keep the record on the left, share on the right
        b.Button(card, "bt_share", new Vector3(size.X / 2 - 40, top + 34, 0), new Vector2(48, 48), ButtonStyle.Slate, "", 18, () => { }, MatchArt.Share, radius: 24).IconSize = new Vector2(32, 32);
        // The component is created before its button because the click lambda captures it, and it
        // then receives the button in its field. The button's centre is 16 + 76 from the card's
        // left edge, 76 being half its width, which leaves a margin of 16.
        var saver = card.AddComponent(new SaveReplayButton());
        // keeps the finished match's record beyond the last ten (window runs write one per match)
        saver.button = b.Button(card, "bt_save_replay", new Vector3(left + 16 + 76, top + 34, 0), new Vector2(152, 40), ButtonStyle.Slate, SaveReplayButton.SaveText, 14, () => saver.Save(), radius: 14);

        var buttons = b.Node(post, "Buttons", new Vector3(640, 616, 0));
        ingame.resultsButtons = buttons;
        // Slides the group up from y 760, below the 720 high screen. These are the node's own
        // coordinates, not offsets, so To must equal the position given to the Buttons node above;
        // moving the group means changing both.
        var buttonsTween = Held(buttons.AddComponent(new TweenPosition { From = new Vector3(640, 760, 0), To = new Vector3(640, 616, 0), Duration = 0.35f, Curve = Ease.EaseOutCubic }));
        var menu = b.Button(buttons, "bt_results_menu", new Vector3(-IngameUI.ButtonsApart, -4, 0), new Vector2(88, 88), ButtonStyle.Slate, "", 20, () => ingame.ToMenu(), IconArt.Home, radius: 24);
        menu.IconSize = new Vector2(48, 48);
        b.Label(buttons, "MenuCaption", new Vector3(-IngameUI.ButtonsApart, 58, 0), "MENU", 16, Palette.Muted);
        var video = b.Button(buttons, "bt_video", new Vector3(0, -4, 0), new Vector2(340, 92), ButtonStyle.Good, "", 28, () => ingame.GetMoreCoinEndgame());
        // Keeps the node rather than the Button, so the icon and both labels below, being its
        // children, are switched on and off with it.
        ingame.x2CoinButton = video.Node;
        b.Sprite(video.Node, "Icon", new Vector3(-134, -3, 0), IconArt.Video, new Vector2(44, 44));
        ingame.lbGetMulti = b.Label(video.Node, "lbGetMulti", new Vector3(22, -16, 0), "Get x4 coins", 30, Palette.Text);
        ingame.lbGetMulti.Shadow = 2.5f;
        ingame.lbCoinVideo = b.Label(video.Node, "lbCoinVideo", new Vector3(22, 20, 0), "+0", 21, Palette.GoldLight);
        ingame.lbCoinVideo.Shadow = 2f;
        var replay = b.Button(buttons, "bt_replay", new Vector3(IngameUI.ButtonsApart, -4, 0), new Vector2(88, 88), ButtonStyle.Flare, "", 20, () => ingame.Replay(), IconArt.Replay, radius: 24);
        replay.IconSize = new Vector2(50, 50);
        b.Label(buttons, "ReplayCaption", new Vector3(IngameUI.ButtonsApart, 58, 0), "REPLAY", 16, Palette.Muted);
        tweens.Add(buttonsTween);
        // Copied to an array once the buttons' tween is in; a tween added to the list after this
        // line would not reach IngameUI.
        ingame.tweenItems = tweens.ToArray();

        // Sits under post, so it can show only while the results do. Its panel paints no
        // background but dims the full 1280 by 720 and takes the pointer, which keeps clicks
        // beside the card from reaching the results' buttons. It stays off until switched on
        // through ingame.RateDialog.
        var rate = b.Node(post, "RateDialog", Vector3.Zero);
        rate.AddComponent(new Panel { DrawBackground = false, Dim = true, RaycastTarget = true, Size = new Vector2(1280, 720) });
        var rc = b.Node(rate, "Card", new Vector3(640, 360, 0));
        rc.AddComponent(new Panel { Size = new Vector2(560, 300) });
        b.Label(rc, "Heading", new Vector3(0, -96, 0), "ENJOYING RAGLINE?", 34, Palette.Text).Shadow = 3;
        b.Label(rc, "Line", new Vector3(0, -40, 0), "A rating on the store helps a lot.", 20, Palette.Muted, bold: false);
        b.Button(rc, "bt_rate_now", new Vector3(-120, 70, 0), new Vector2(220, 76), ButtonStyle.Flare, "RATE", 28, () => ingame.RateNow());
        b.Button(rc, "bt_rate_no", new Vector3(120, 70, 0), new Vector2(220, 76), ButtonStyle.Slate, "NO THANKS", 22, () => ingame.NoRate());
        ingame.RateDialog = rate;
        rate.SetActive(false);
    }

    /// <summary>
    /// The component lives on the holder, which stays active, and the visible part hangs below it
    /// in RevivePanel. Switching that panel off therefore hides the offer without switching off the
    /// component that runs it. Wire later gives the returned component its game.
    /// </summary>
    static WatchVideoContinue BuildRevive(WidgetBuilder b, Node panel)
    {
        var holder = b.Node(panel, "Revive", Vector3.Zero);
        var revive = holder.AddComponent(new WatchVideoContinue());
        var p = b.Node(holder, "RevivePanel", Vector3.Zero);
        p.AddComponent(new Panel { DrawBackground = false, Dim = true, RaycastTarget = true, Size = new Vector2(1280, 720) });
        var card = b.Node(p, "Card", new Vector3(640, 350, 0));
        card.AddComponent(new Panel { Size = new Vector2(560, 400) });
        Held(p.AddComponent(new TweenScale { From = new Vector3(0.9f, 0.9f, 1), To = Vector3.One, Duration = 0.25f, Curve = Ease.EaseOutBack }));
        b.Label(card, "Heading", new Vector3(0, -148, 0), "CONTINUE?", 44, Palette.Text).Shadow = 3;
        revive.lbTimeCount = b.Label(card, "lbTimeCount", new Vector3(0, -66, 0), "10", 72, Palette.GoldLight);
        revive.lbTimeCount.Outline = 4;
        b.Sprite(card, "BarBack", new Vector3(0, 0, 0), MatchArt.BarBack, new Vector2(370, 30));
        // The pivot on the left edge keeps that end in place when the bar gets shorter. It starts
        // at -180 and is 360 wide, so a full bar ends at 180 and leaves 5 of the 370 wide back
        // visible at either side.
        revive.sprBar = b.Sprite(card, "sprBar", new Vector3(-180, 0, 0), MatchArt.Bar, new Vector2(360, 22));
        revive.sprBar.Pivot = new Vector2(0, 0.5f);
        revive.sprBar.Tint = Palette.Flare;
        var watch = b.Button(card, "bt_revive", new Vector3(0, 78, 0), new Vector2(360, 84), ButtonStyle.Good, "REVIVE", 30, () => revive.WatchAdsToRevive(), IconArt.Video);
        watch.IconSize = new Vector2(40, 40);
        // The field takes the button's node, which lets the whole button be shown or hidden apart
        // from the rest of the card.
        revive.nothanksbutton = b.Button(card, "bt_nothanks", new Vector3(0, 160, 0), new Vector2(240, 56), ButtonStyle.Slate, "NO THANKS", 20, () => revive.NoThanks()).Node;
        revive.panel = p;
        p.SetActive(false);
        return revive;
    }
}
