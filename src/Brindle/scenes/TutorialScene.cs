using Brindle.Content.Art;
using Brindle.Demo;
using Brindle.Flight;
using Brindle.Meta;
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Physics;
using Brindle.Platform.Rendering;
using Brindle.Platform.Scenes;
using Brindle.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Scenes;

/// <summary>
/// Scene 1: the first flight, guided. The flight scene's own world, crane, character and screens, with the
/// guide at the left edge and her bubble, the counting trigger on the swing's way up at the front, the aim
/// lines, the fingers and tap markers, the "don't push" sign, the overlay over the power buttons, and the
/// skip and play controls. Play starts at once, with the first character whatever is chosen.
/// </summary>
public sealed class TutorialScene : SceneBuilder
{
    public const string GuideName = "Guide";
    public const string BubbleName = "Speech Bubble";
    public const string CounterName = "Tutorial Counter";
    public const string OverlayName = "Controls Blocked";
    public const string DontPushName = "Dont Push";

    /// <summary>Where on the circle the passes are counted: degrees from the anchor's right, on the way up.</summary>
    public const float CounterAngle = -25f;

    private static readonly Color BubbleColor = new(255, 252, 244);
    private static readonly Color BubbleText = new(44, 32, 56);
    private static readonly Color FingerSkin = new(246, 204, 172);

    public override string Name => "Tutorial";

    public override IEnumerable<float> Prepare(Engine engine) => FlightScene.PrepareFlight(engine);

    public override void Build(Engine engine)
    {
        var flight = FlightScene.BuildFlight(engine);
        var lc = flight.Controller;
        lc.forceCharacter = true;

        var tutorialObject = engine.CreateObject("Tutorial");
        var tutorial = tutorialObject.AddComponent<Tutorial>();
        tutorial.localizationScript = flight.Localization;
        tutorial.levelControllerScript = lc;

        var anchor = flight.World.Anchor.Transform.Position;
        var radius = anchor.Y - flight.World.SpawnPoint.Transform.Position.Y;
        var angle = MathHelper.ToRadians(CounterAngle);
        var pass = anchor + new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f);
        BuildCounter(engine, tutorial, pass);
        tutorial.triggerPause = PassMarker(engine, pass);
        var along = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0f);
        AimLine(engine, "Aim Line Sling", "AimLineSling", Palette.UiRecord, pass, pass + (along * 7f));
        AimLine(engine, "Aim Line Fly", "AimLineFly", Palette.FuelGreen, pass, pass);
        AimLine(engine, "Aim Line Fly Red", "AimLineFlyRed", Palette.UiWarning, pass, pass);

        BuildScreens(engine, flight, tutorial);
        engine.CreateObject("Tutorial Start").AddComponent<TutorialFlightStart>().lc = lc;
        AttractMode.Ensure(engine);
    }

    private static void BuildCounter(Engine engine, Tutorial tutorial, Vector3 at)
    {
        var counterObject = engine.CreateObject(CounterName);
        counterObject.Transform.Position = at;
        var zone = counterObject.AddComponent<CircleCollider>();
        zone.Radius = 1.2f;
        zone.IsTrigger = true;
        counterObject.AddComponent<TutorialCounter>().tutorialScript = tutorial;
    }

    /// <summary>A soft ring on the swing's path where the game will stop for the release.</summary>
    private static SceneObject PassMarker(Engine engine, Vector3 at)
    {
        var marker = engine.CreateObject("Pass Marker");
        marker.Transform.Position = at;
        var ring = marker.AddComponent<SpriteRenderer>();
        ring.Shape = ShapeKind.Circle;
        ring.Size = new Vector2(1.6f, 1.6f);
        ring.Color = new Color(255, 214, 70, 60);
        ring.OutlineWidth = 0.08f;
        ring.OutlineColor = new Color(255, 214, 70, 200);
        ring.SortingLayer = WorldArt.EffectLayer;
        marker.SetActive(false);
        return marker;
    }

    private static void AimLine(Engine engine, string name, string tag, Color color, Vector3 from, Vector3 to)
    {
        var line = engine.CreateObject(name);
        line.Tag = tag;
        var renderer = line.AddComponent<LineRenderer>();
        renderer.PositionCount = 2;
        renderer.SetPosition(0, from);
        renderer.SetPosition(1, to);
        renderer.StartWidth = 0.4f;
        renderer.EndWidth = 0.12f;
        renderer.StartColor = color;
        renderer.EndColor = new Color(color.R, color.G, color.B, (byte)60);
        renderer.SortingLayer = WorldArt.EffectLayer;
        renderer.Enabled = false;
    }

    private static void BuildScreens(Engine engine, FlightScene.Flight flight, Tutorial tutorial)
    {
        var lc = flight.Controller;
        var canvas = flight.Canvas;

        // The pause menu and the result card stand aside, so that a touch in the sky during the guide's
        // pauses lands in the sky and not on one of their buttons.
        if (lc.pauseMenu?.Transform.Find("Panel")?.Object.GetComponent<UIRect>() is { } pausePanel)
        {
            // Bottom right, where the power buttons are (they hide while the game is paused).
            pausePanel.AnchorMin = pausePanel.AnchorMax = UiKit.BottomRight;
            pausePanel.Pivot = UiKit.BottomRight;
            pausePanel.AnchoredPosition = new Vector2(-40f, 40f);
            pausePanel.Object.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        }

        if (lc.claimLabel?.Transform.Find("Panel")?.Object.GetComponent<UIRect>() is { } resultPanel)
        {
            resultPanel.AnchoredPosition += new Vector2(260f, 0f);
        }

        // After the first flight the way on is the guide's play button, not a second tutorial flight.
        lc.claimLabel?.Transform.Find("Panel/After Claim/" + ControlNames.FlyAgain)?.Object.SetActive(false);

        // The guide stands where the flight screen has its speed dial: the dial moves out from behind her,
        // to the free corner under her bubble and above the fuel gauge.
        MoveSpeedDial(engine);

        // The guide does the flight's hints herself.
        canvas.Transform.Find(CanvasHelper.SafeAreaName + "/Hints")?.Object.SetActive(false);

        // Over the power buttons: they do nothing while it is shown. The pause card comes after it, so that
        // its buttons still answer in a lesson; the guide and her marks come after both.
        var controls = UiKit.Group(engine, canvas, "Tutorial Controls");
        var overlay = engine.CreateObject(OverlayName, controls);
        overlay.AddComponent<UIRect>().Stretch(top: 1080f - 420f);
        overlay.AddComponent<UIImage>().Color = Color.Transparent;
        overlay.SetActive(false);
        tutorial.disableControls = overlay;
        ToFront(lc.pauseMenu);
        var layer = UiKit.Group(engine, canvas, "Tutorial Screens");

        var title = UiKit.Label(engine, layer, "Tutorial Title", TextKeys.TutorialTitle, UiKit.Top, new Vector2(0f, -250f), new Vector2(900f, 60f), 44f, Palette.UiRecord, bold: true);
        title.RaycastTarget = false;
        title.Object.SetActive(false);
        tutorial.tutorialText = title.Object;

        var guide = engine.CreateObject(GuideName, layer);
        guide.AddComponent<UIRect>().Place(UiKit.BottomLeft, new Vector2(190f, 330f), GuideArt.Size, new Vector2(0.5f, 0f));
        guide.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        GuideArt.Build(guide);
        guide.SetActive(false);
        tutorial.granny = guide;

        var bubble = BuildBubble(engine, layer, out var bubbleText);
        tutorial.speechBuble = bubble;
        tutorial.speechBubleText = bubbleText;

        // The release: a finger over the sky and a ring where it taps.
        tutorial.tutorialClick1 = TapRing(engine, layer, "Tap Ring", new Vector2(0f, -130f));
        tutorial.tutorialFinger = Finger(engine, layer, "Finger Release", new Vector2(60f, -230f), 30f);

        // The jetpack: hold and steer.
        tutorial.tutorialClick2 = TapRing(engine, layer, "Hold Ring", new Vector2(0f, -230f));
        tutorial.tutorialFinger2 = Finger(engine, layer, "Finger Jetpack", new Vector2(60f, -330f), 30f);

        // The tipping warning: hands off, and a finger at the sign.
        var sign = UiKit.Panel(engine, layer, DontPushName, UiKit.Centre, new Vector2(160f, -80f), new Vector2(560f, 120f), Palette.UiWarning, 40f);
        sign.GetComponent<UIRect>()!.Pivot = UiKit.Centre;
        sign.GetComponent<UIImage>()!.RaycastTarget = false;
        sign.GetComponent<UIImage>()!.OutlineWidth = 6f;
        var signText = UiKit.Label(engine, sign, "Text", TextKeys.TutorialDontPush, UiKit.Centre, Vector2.Zero, new Vector2(520f, 100f), 54f, Palette.UiText, bold: true);
        signText.ShrinkToFit = true;
        signText.RaycastTarget = false;
        sign.AddComponent<Blink>().period = 0.5f;
        sign.SetActive(false);
        tutorial.dontPush = sign;
        tutorial.tutorialFinger3 = Finger(engine, layer, "Finger Warning", new Vector2(160f, -150f), 0f);

        // Under the small map, out of the sky, where a tap meant for the rope never lands.
        // Its top under the map's caption, its right edge left of the height meter's labels, in any window.
        var skip = UiKit.Button(engine, layer, ControlNames.SkipTutorial, UiKit.TopRight, new Vector2(-40f, -300f), new Vector2(420f, 80f), Palette.UiButton, IconKind.Back, TextKeys.TutorialSkip, 32f);
        FlightHud.UnderMinimap(skip.Object.GetComponent<UIRect>()!, 62f, rightInset: 225f);
        skip.Clicked += () =>
        {
            tutorial.TutorialWatched();
            lc.BackToMenu();
        };
        tutorial.tutorialButton = skip.Object;

        var play = UiKit.Button(engine, layer, ControlNames.TutorialPlay, UiKit.BottomLeft, new Vector2(170f, 190f), new Vector2(420f, 140f), Palette.UiPlay, IconKind.Play, TextKeys.TutorialPlay, 54f);
        play.Clicked += () =>
        {
            // Coins not yet collected are collected on the way out: the first flight's coins are the player's.
            if (LevelController.gameState == LevelController.GameState.win)
            {
                lc.ClaimCoins();
            }

            tutorial.TutorialWatched();
            lc.BackToMenu();
        };
        play.Object.SetActive(false);
        tutorial.playButton = play.Object;

        // The privacy card of a first start stays in front of everything.
        ToFront(canvas.Transform.Find(ControlNames.ConsentDialog)?.Object);
    }

    /// <summary>Where the speed dial's middle sits in the guided flight, from the screen's bottom left.</summary>
    public static readonly Vector2 DialPosition = new(490f, 385f);

    private static void MoveSpeedDial(Engine engine)
    {
        var speedometers = engine.FindAll<Character.Speedometer>(includeInactive: true);
        var dial = speedometers.Length > 0 ? speedometers[0].velocityNeedle?.Transform.Parent?.Object.GetComponent<UIRect>() : null;
        if (dial is null)
        {
            return;
        }

        dial.AnchorMin = dial.AnchorMax = UiKit.BottomLeft;
        dial.AnchoredPosition = DialPosition;
    }

    /// <summary>Last among its parent's children: drawn on top and the first to take a press.</summary>
    private static void ToFront(SceneObject? element)
    {
        var parent = element?.Transform.Parent;
        if (element is null || parent is null)
        {
            return;
        }

        element.Transform.SetParent(null, worldPositionStays: false);
        element.Transform.SetParent(parent, worldPositionStays: false);
    }

    /// <summary>A white bubble beside the guide whose text wraps and, in a long language, shrinks to fit.</summary>
    private static SceneObject BuildBubble(Engine engine, SceneObject layer, out UIText text)
    {
        var bubble = UiKit.Panel(engine, layer, BubbleName, UiKit.BottomLeft, new Vector2(340f, 530f), new Vector2(470f, 330f), BubbleColor, 44f);
        var face = bubble.GetComponent<UIImage>()!;
        face.OutlineWidth = 5f;
        face.OutlineColor = Palette.UiOutline;
        face.RaycastTarget = false;
        var tail = engine.CreateObject("Tail", bubble);
        tail.AddComponent<UIRect>().Place(UiKit.BottomLeft, new Vector2(-82f, 40f), new Vector2(90f, 70f));
        var tailImage = tail.AddComponent<UIImage>();
        tailImage.Shape = ShapeKind.Polygon;
        tailImage.Points = new[] { new Vector2(90f, 0f), new Vector2(90f, 70f), new Vector2(0f, 10f) };
        tailImage.Color = BubbleColor;
        tailImage.RaycastTarget = false;
        text = UiKit.Text(engine, bubble, "Text", UiKit.Centre, Vector2.Zero, new Vector2(420f, 290f), 36f, BubbleText, bold: true);
        text.Rect.Pivot = UiKit.Centre;
        text.Wrap = true;
        text.ShrinkToFit = true;
        text.RaycastTarget = false;
        bubble.SetActive(false);
        return bubble;
    }

    private static SceneObject TapRing(Engine engine, SceneObject layer, string name, Vector2 at)
    {
        var ring = engine.CreateObject(name, layer);
        ring.AddComponent<UIRect>().Place(UiKit.Centre, at, new Vector2(120f, 120f));
        var image = ring.AddComponent<UIImage>();
        image.Shape = ShapeKind.Circle;
        image.Color = new Color(255, 255, 255, 40);
        image.OutlineWidth = 8f;
        image.OutlineColor = Palette.UiRecord;
        image.RaycastTarget = false;
        ring.AddComponent<Blink>().period = 0.7f;
        ring.SetActive(false);
        return ring;
    }

    /// <summary>A pointing hand: its fingertip at the holder's top, turned by <paramref name="turn"/> degrees.</summary>
    private static SceneObject Finger(Engine engine, SceneObject layer, string name, Vector2 at, float turn)
    {
        var hand = engine.CreateObject(name, layer);
        hand.AddComponent<UIRect>().Place(UiKit.Centre, at, new Vector2(90f, 170f), new Vector2(0.5f, 1f));
        hand.Transform.LocalRotation = turn;
        Piece(engine, hand, "Finger", ShapeKind.Capsule, new Vector2(45f, 130f), new Vector2(34f, 90f));
        Piece(engine, hand, "Palm", ShapeKind.RoundedRectangle, new Vector2(45f, 50f), new Vector2(86f, 96f));
        hand.SetActive(false);
        return hand;
    }

    private static void Piece(Engine engine, SceneObject parent, string name, ShapeKind shape, Vector2 centre, Vector2 size)
    {
        var obj = engine.CreateObject(name, parent);
        obj.AddComponent<UIRect>().Place(Vector2.Zero, centre, size, UiKit.Centre);
        var image = obj.AddComponent<UIImage>();
        image.Shape = shape;
        image.CornerRadius = 30f;
        image.Color = FingerSkin;
        image.OutlineWidth = 4f;
        image.OutlineColor = Palette.UiOutline;
        image.RaycastTarget = false;
    }
}
