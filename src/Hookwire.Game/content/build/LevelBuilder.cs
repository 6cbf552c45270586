using System.Globalization;
using Hookwire.Hooks;
using Hookwire.Level;
using Hookwire.Menus;
using Hookwire.Platform;
using Hookwire.Signal;

namespace Hookwire.Content.Build;

/// <summary>Builds a level: the board from its plan, the level manager with its fader, lives, title and buttons.</summary>
internal static class LevelBuilder
{
    public const string GeneralName = "General";
    public const string HooksName = BoardLayout.HooksRoot;
    public const string LifesName = "Lifes";
    public const string BoardName = BoardLayout.BoardRoot;

    private static readonly Vector3 PieceBox = new(BoardLayout.PieceSize, BoardLayout.PieceSize, BoardLayout.PieceDepth);
    private static readonly Vector2 PieceLook = new(BoardLayout.PieceSize, BoardLayout.PieceSize);

    public static void Build(SceneFile file, BoardPlan plan, Scene scene)
    {
        var general = scene.CreateObject(GeneralName);
        var manager = general.AddComponent<General>();
        general.AddComponent<BS>();
        var count = general.AddComponent<PressCount>();
        count.par = file.Par ?? 0;
        if (file.Daily is { } day)
        {
            count.bestKey = DailyLevel.KeyOf(day);
            manager.afterWin = GameContent.MenuScene;
        }
        manager.faderPrefab = Templates.LevelFader();
        scene.OpeningCover = Templates.CoverColour;

        var board = scene.CreateObject(BoardName);
        var hooks = scene.CreateObject(HooksName);
        manager.hooksRoot = hooks;

        var title = file.Title is null ? null : AddTitle(scene, file.Title);
        AddLives(scene, file.Lives);

        var objects = new Dictionary<PlannedPiece, SceneObject>();
        var groups = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var groupMarks = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var piece in plan.Pieces.Where(p => p.Kind is not (PieceKind.Obstacle or PieceKind.Hook)))
        {
            var parent = board;
            var groupMark = 0;
            if (piece.Kind == PieceKind.Antenna)
            {
                var name = piece.Def.Group!;
                if (!groups.TryGetValue(name, out parent))
                {
                    parent = scene.CreateObject($"Antennas {name}", board);
                    parent.AddComponent<AntenasControl>();
                    groups[name] = parent;
                    groupMarks[name] = groupMarks.Count + 1;
                }

                groupMark = groupMarks[name];
            }

            objects[piece] = AddPiece(scene, parent, piece, groupMark);
        }

        foreach (var hook in plan.Hooks)
        {
            objects[hook] = AddHook(scene, hooks, hook, hook.HidesTitle ? title : null);
        }

        foreach (var obstacle in plan.Pieces.Where(p => p.Kind == PieceKind.Obstacle))
        {
            var carrier = obstacle.Def.Carrier is { } side ? objects[plan.Neighbour(obstacle, side)!] : board;
            AddObstacle(scene, carrier, obstacle);
        }

        if (file.LevelButtons)
        {
            AddLevelButtons(scene);
        }

        if (file.Level40)
        {
            AddLevel40(scene);
        }
    }

    private static SceneObject AddPiece(Scene scene, SceneObject parent, PlannedPiece piece, int groupMark)
    {
        var obj = scene.CreateObject(piece.Name, parent);
        obj.Position = piece.Position;
        var arms = string.Join(",", piece.Arms);
        switch (piece.Kind)
        {
            case PieceKind.Start:
                obj.Tag = PieceTags.Starter;
                SceneBuilder.AddSprite(obj, PictureNames.Starter, PieceLook, Look.Start);
                SceneBuilder.AddBox(obj, PieceBox);
                obj.AddComponent<Button>();
                obj.AddComponent<StartSignal>();
                break;
            case PieceKind.Cable:
                obj.Tag = PieceTags.Cable;
                SceneBuilder.AddSprite(obj, PictureNames.Cable, PieceLook, Look.Cable, StyleKeys.Pair(StyleKeys.Arms, arms));
                SceneBuilder.AddBox(obj, PieceBox);
                Exclusions(obj.AddComponent<CableChecker>(), piece);
                break;
            case PieceKind.Triple:
                obj.Tag = PieceTags.Cable;
                SceneBuilder.AddSprite(obj, PictureNames.CableTriple, new Vector2(10f, 10f), Look.Cable);
                SceneBuilder.AddBox(obj, PieceBox);
                var triple = obj.AddComponent<CableChecker>();
                Exclusions(triple, piece);
                triple.triple = true;
                triple.left = Arm(scene, obj, piece, Side.L);
                triple.right = Arm(scene, obj, piece, Side.R);
                triple.up = Arm(scene, obj, piece, Side.U);
                triple.down = Arm(scene, obj, piece, Side.D);
                break;
            case PieceKind.Switch:
                obj.Tag = PieceTags.Switch;
                // The picture shows the arms as drawn; the turns before the level starts are the object's rotation.
                SceneBuilder.AddSprite(obj, PictureNames.Switch, PieceLook, Look.Switch, StyleKeys.Pair(StyleKeys.Arms, string.Join(",", piece.Def.Arms!)));
                obj.LocalEulerAngles = new Vector3(0f, 0f, -90f * piece.Def.Turn);
                SceneBuilder.AddBox(obj, PieceBox);
                obj.AddComponent<Button>();
                var turn = obj.AddComponent<Switch>();
                turn.blockTriplePieceFade = piece.Exclude;
                turn.blockTriplePieceFade2 = piece.Exclude2;
                break;
            case PieceKind.Antenna:
                obj.Tag = PieceTags.Antena;
                // Antennas look alike whatever group they answer in: the group's mark is what tells a player which
                // of them a press will wake together.
                SceneBuilder.AddSprite(obj, PictureNames.Antenna, PieceLook, Look.Antenna, StyleKeys.Pair(StyleKeys.Group, groupMark.ToString(CultureInfo.InvariantCulture)));
                SceneBuilder.AddBox(obj, PieceBox);
                obj.AddComponent<Button>();
                var animator = obj.AddComponent<SpriteAnimator>();
                animator.DefaultClip = HookClips.AntennaPulse();
                var antenna = obj.AddComponent<Antena>();
                antenna.isFront = piece.Def.Front;
                antenna.animat = animator;
                antenna.blockTriplePieceFade = piece.Exclude;
                antenna.blockTriplePieceFade2 = piece.Exclude2;
                break;
            case PieceKind.Moving:
                // A moving object drives its local x: it stands unturned on a slide that is turned to face its
                // way, so that its local x runs the way it faces.
                var slide = scene.CreateObject("Slide", parent);
                slide.Position = piece.Position;
                slide.LocalEulerAngles = new Vector3(0f, 0f, Sides.Angle(piece.Def.Facing));
                obj.SetParent(slide);
                obj.LocalPosition = Vector3.Zero;
                SceneBuilder.AddSprite(obj, PictureNames.Moving, PieceLook, Look.Moving);
                // Deeper than the pieces' boxes, so a press over a piece it slides across still lands on the piece;
                // the probes' plane (z = 0) still runs through it.
                SceneBuilder.AddBox(obj, PieceBox, centre: new Vector3(0f, 0f, 3f));
                obj.AddComponent<HookMove>().go = piece.Def.Go;
                AddSensor(scene, obj, new Vector2(BoardLayout.PieceSize - 2f, BoardLayout.PieceSize - 2f), BoardLayout.BarZ);
                break;
        }

        // What every kind of signal piece takes from the plan alike.
        if (obj.GetComponent<ISignalPiece>() is { } signal)
        {
            signal.Directions = piece.Directions;
            signal.DeleteList = [.. piece.DeleteList];
        }

        return obj;
    }

    private static void Exclusions(CableChecker cable, PlannedPiece piece)
    {
        cable.blockTriplePieceFade = piece.Exclude;
        cable.blockTriplePieceFade2 = piece.Exclude2;
    }

    private static SceneObject Arm(Scene scene, SceneObject centre, PlannedPiece piece, Side side)
    {
        // Each arm covers the whole cell and is drawn from the centre out to its side, as a cable's arms are; it
        // stands just behind the centre, whose junction box covers where the arms meet.
        var arm = scene.CreateObject($"Arm {side}", centre);
        arm.LocalPosition = new Vector3(0f, 0f, 0.1f);
        SceneBuilder.AddSprite(arm, PictureNames.CableArm, PieceLook, piece.Arms.Contains(side) ? Look.Cable : Look.Unseen, StyleKeys.Pair(StyleKeys.Side, side.ToString()));
        return arm;
    }

    private static SceneObject AddHook(Scene scene, SceneObject hooks, PlannedPiece piece, title? title)
    {
        var def = piece.Def;
        var obj = scene.CreateObject(piece.Name, hooks);
        obj.Position = piece.Position;
        obj.LocalEulerAngles = new Vector3(0f, 0f, Sides.Angle(def.Facing));
        obj.Tag = PieceTags.Hook;
        // Shape as well as colour: a hook that never rewinds carries studs, for players who cannot tell the colours apart.
        SceneBuilder.AddSprite(obj, PictureNames.Hook, PieceLook, def.NeverEnder ? Look.HookNeverEnder : Look.Hook, def.NeverEnder ? StyleKeys.Set(StyleKeys.Never) : "");
        SceneBuilder.AddBox(obj, PieceBox);

        var reach = def.Reach * BoardLayout.Spacing;
        var track = scene.CreateObject("Track", obj);
        track.LocalPosition = new Vector3(reach / 2f, 0f, 1f);
        SceneBuilder.AddSprite(track, PictureNames.BarPath, new Vector2(reach, 4f), Look.Track, Speed(def), order: -1);

        var bar = scene.CreateObject(BoardLayout.BarName, obj);
        bar.LocalPosition = new Vector3(0f, 0f, BoardLayout.BarZ);
        for (var i = 0; i < def.Bar; i++)
        {
            AddBarPart(scene, bar, def, i);
        }

        var hider = scene.CreateObject("Hider", obj);
        hider.LocalPosition = new Vector3(0f, 0f, BoardLayout.BarZ - 1f);
        SceneBuilder.AddSprite(hider, PictureNames.Hider, new Vector2(BoardLayout.PieceSize - 8f, BoardLayout.PieceSize - 8f), Look.Hider);
        var animator = hider.AddComponent<SpriteAnimator>();
        HookClips.AddTo(animator);

        var killer = scene.CreateObject("Killer", obj);
        killer.LocalPosition = new Vector3(reach, 0f, BoardLayout.BarZ);
        var length = BoardLayout.KillerLength(def);
        SceneBuilder.AddSprite(killer, PictureNames.Killer, new Vector2(length + 2f, 16f), Look.Killer);
        SceneBuilder.AddBox(killer, new Vector3(length, 14f, BoardLayout.BarDepth), trigger: true);
        killer.AddComponent<HookPartKiller>();

        var control = obj.AddComponent<HookControl>();
        control.neverEnder = def.NeverEnder;
        control.movingPart = bar;
        control.hiderAnimator = animator;
        control.deleteNumber = piece.Number;
        control.cross = def.Cross;
        control.tweens = def.Tweens;
        control.tweensValue = def.TweensValue;
        control.tit = title;
        return obj;
    }

    /// <summary>
    /// Whether a bar rolls faster or slower than a plain bar's step, as its lane's style: players judge crossings by
    /// it, so the lane has to show it before the bar moves.
    /// </summary>
    private static string Speed(PieceDef def)
    {
        var step = HookControl.StepOf(def.Tweens, def.Bar, def.TweensValue);
        var plain = HookControl.StepOf(tweens: false, def.Bar, def.TweensValue);
        return step > plain ? StyleKeys.Pair(StyleKeys.Speed, StyleKeys.Fast)
            : step < plain ? StyleKeys.Pair(StyleKeys.Speed, StyleKeys.Slow)
            : "";
    }

    private static void AddBarPart(Scene scene, SceneObject bar, PieceDef def, int index)
    {
        var part = scene.CreateObject($"Part {index + 1}", bar);
        part.LocalPosition = new Vector3(BoardLayout.FirstPart + (index * BoardLayout.PartSpacing), 0f, 0f);
        SceneBuilder.AddSprite(part, PictureNames.BarPart, new Vector2(BoardLayout.PartSpacing - 1f, BoardLayout.PartWidth),
            def.Sensors ? Look.SensorPart : def.Shape == BarShape.Composite ? Look.HeavyPart : Look.BarPart,
            def.Sensors ? StyleKeys.Set(StyleKeys.Sensor) : def.Shape == BarShape.Composite ? StyleKeys.Set(StyleKeys.Heavy) : "");
        var size = new Vector3(BoardLayout.PartLength, BoardLayout.PartWidth, BoardLayout.BarDepth);
        if (def.Shape == BarShape.Simple)
        {
            part.Tag = PieceTags.HookPart;
            SceneBuilder.AddBox(part, size, trigger: true);
        }
        else
        {
            // Two links held by one group: the killer takes the whole part at the first link it meets.
            var group = scene.CreateObject("Links", part);
            for (var link = 0; link < 2; link++)
            {
                var obj = scene.CreateObject($"Link {link + 1}", group);
                obj.Tag = PieceTags.HookPart;
                obj.LocalPosition = new Vector3((link - 0.5f) * (BoardLayout.PartLength / 2f), 0f, 0f);
                SceneBuilder.AddBox(obj, size with { X = (BoardLayout.PartLength / 2f) - 0.2f }, trigger: true);
            }
        }

        if (def.Sensors)
        {
            // Between this part and the next, touching neither: only another bar's part can set it off.
            var sensor = AddSensor(scene, part, new Vector2(BoardLayout.PartSpacing - BoardLayout.PartLength - 1.5f, BoardLayout.PartWidth), 0f);
            sensor.LocalPosition = new Vector3(BoardLayout.PartSpacing / 2f, 0f, 0f);
        }
    }

    /// <summary>A collision sensor below <paramref name="parent"/>, at <paramref name="z"/> in the parent's space.</summary>
    private static SceneObject AddSensor(Scene scene, SceneObject parent, Vector2 size, float z)
    {
        var sensor = scene.CreateObject("Sensor", parent);
        sensor.LocalPosition = new Vector3(0f, 0f, z);
        SceneBuilder.AddBox(sensor, new Vector3(size, BoardLayout.BarDepth), trigger: true);
        sensor.AddComponent<PartCollision>();
        return sensor;
    }

    private static void AddObstacle(Scene scene, SceneObject carrier, PlannedPiece piece)
    {
        var obj = scene.CreateObject(piece.Name, carrier);
        obj.Position = piece.Position with { Z = BoardLayout.BarZ + 0.5f };
        SceneBuilder.AddSprite(obj, PictureNames.Obstacle, new Vector2(BoardLayout.PieceSize - 2f, BoardLayout.PieceSize - 2f), Look.Obstacle);
        AddSensor(scene, obj, new Vector2(BoardLayout.PieceSize - 2f, BoardLayout.PieceSize - 2f), -0.5f);
    }

    private static title AddTitle(Scene scene, string text)
    {
        var obj = SceneBuilder.AddLabel(scene, null, BoardLayout.TitleName, text, new Vector3(0f, BoardLayout.TitleY, BoardLayout.HudZ), 18f, Look.Text);
        return obj.AddComponent<title>();
    }

    private static void AddLives(Scene scene, int count)
    {
        var lifes = scene.CreateObject(LifesName);
        lifes.LocalPosition = new Vector3(-290f, BoardLayout.TitleY, BoardLayout.HudZ);
        var icons = scene.CreateObject("Icons", lifes);
        var control = lifes.AddComponent<lifesControl>();
        control.cont = icons;
        control.lifes = count;

        // The first life taken is the rightmost icon, then the middle one, then the last.
        SceneObject Icon(string name, float x)
        {
            var icon = scene.CreateObject(name, icons);
            icon.LocalPosition = new Vector3(x, 0f, 0f);
            SceneBuilder.AddSprite(icon, PictureNames.Life, new Vector2(14f, 14f), Look.Life);
            return icon;
        }

        control.life1 = Icon("Life 1", 0f);
        control.life3 = Icon("Life 3", 18f);
        control.life2 = Icon("Life 2", 36f);

        // A level that grants fewer lives shows them as already taken, so the icons left are the lives left and
        // the next one lost is the one the display takes.
        if (count < 3)
        {
            control.life2.SetActive(false);
        }

        if (count < 2)
        {
            control.life3.SetActive(false);
        }
    }

    private static void AddLevelButtons(Scene scene)
    {
        var size = new Vector2(28f, 28f);
        SceneBuilder.AddButton(scene, "Previous", PictureNames.ArrowLeft, new Vector3(-290f, BoardLayout.ButtonY, BoardLayout.HudZ), size, null)
            .AddComponent<Arrows>().left = true;
        SceneBuilder.AddButton(scene, "Restart", PictureNames.Restart, new Vector3(250f, BoardLayout.ButtonY, BoardLayout.HudZ), size, null)
            .AddComponent<RestartLevel>();
        SceneBuilder.AddButton(scene, "Next", PictureNames.ArrowRight, new Vector3(290f, BoardLayout.ButtonY, BoardLayout.HudZ), size, null)
            .AddComponent<Arrows>().left = false;
    }

    /// <summary>
    /// Level 40's screen tells the player that from here on the start piece waits while a hook rolls. It stands in
    /// the middle of the view while the board is still covered, then slides to its place at the left edge. Its place
    /// lies below the board's middle row, where level 40's start piece stands at the left: the card must leave the
    /// piece the player is to press in sight. The card is pinned that far below the middle while it waits, so it
    /// slides straight left and a later visit finds it at the same place.
    /// </summary>
    private static void AddLevel40(Scene scene)
    {
        const float place = -225f;
        const float below = -75f;
        var holder = scene.CreateObject("Level40 Place");
        holder.LocalPosition = new Vector3(place, below, 0f);
        var screen = scene.CreateObject("Level40", holder);
        var anchor = screen.AddComponent<ScreenAnchor>();
        anchor.Offset = new Vector2(0f, below);
        SceneBuilder.AddSprite(screen, PictureNames.Panel, new Vector2(140f, 110f), Look.Panel);
        var player = screen.AddComponent<AnimationPlayer>();
        player.DefaultClip = HookClips.SlideLeft(-place);
        SceneBuilder.AddLabel(scene, screen, "Line 1", "From here on", new Vector3(0f, 32f, -1f), 12f, Look.Text);
        SceneBuilder.AddLabel(scene, screen, "Line 2", "the start waits", new Vector3(0f, 14f, -1f), 12f, Look.Text);
        SceneBuilder.AddLabel(scene, screen, "Line 3", "while hooks roll", new Vector3(0f, -4f, -1f), 12f, Look.Text);

        Sprite Dot(int i)
        {
            var dot = scene.CreateObject($"Dot {i}", screen);
            dot.LocalPosition = new Vector3((i - 2) * 16f, -32f, -1f);
            var sprite = SceneBuilder.AddSprite(dot, PictureNames.Dot, new Vector2(8f, 8f), Look.Hook);
            sprite.Color = Color.WhiteAlpha(0f);
            return sprite;
        }

        var screenComponent = screen.AddComponent<level40>();
        screenComponent.anchor = anchor;
        screenComponent.kropka1 = Dot(1);
        screenComponent.kropka2 = Dot(2);
        screenComponent.kropka3 = Dot(3);
    }
}
