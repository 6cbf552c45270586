using Hookwire.Audio;
using Hookwire.Hooks;
using Hookwire.Platform;

namespace Hookwire.Tests.Fixtures;

/// <summary>The board's hooks with their bars, and the level furniture they look up: lives, sound desk, title.</summary>
/// <remarks>
/// <para>A bar, its killer and its sensors lie <see cref="BarDepth"/> behind the board, so no probe ray (cast in the
/// board's plane) ever meets them; they move and touch only one another.</para>
/// <para>In the hook's own frame the killer stands at x = <c>reach</c> and the front part starts <c>gap</c> behind
/// x = 0, the others following every <see cref="PartSpacing"/> units further back. A bar moving 5 a step has its
/// front part in the killer after (gap + reach) / 5 steps and one more part every step after that. Turning a hook
/// turns its whole bar: a turn of 270 sends it down the board.</para>
/// </remarks>
internal sealed partial class Board
{
    public const float BarDepth = 20f;
    public const float PartSpacing = 5f;
    public const float PartSize = 4f;

    /// <summary>The hider's clips, each a short rest pose: what they look like is the scenes' business.</summary>
    public static readonly string[] BarClips =
        [HookControl.BarOpen, HookControl.BarOpenCross, HookControl.BarClose, HookControl.BarCloseCross, HookControl.BarBack];

    /// <summary>Far enough that a bar holds out for a few seconds of play before its first part is taken.</summary>
    public const float FarReach = 1000f;

    /// <summary>
    /// A hook under "Hooks", tagged "Hook", with its bar "name.bar" of <paramref name="parts"/> parts
    /// ("name.part0" at the front), its killer "name.killer" and its hider "name.hider".
    /// </summary>
    /// <param name="reach">How far in front of the hook the killer stands, which says how soon the bar is spent.</param>
    /// <param name="sensors">Each part also carries a collision sensor, so it stops whatever bar it runs into.</param>
    /// <param name="composite">Each part holds its colliders on the two children of a group below it.</param>
    /// <param name="journal">Every <c>Go</c> is written "Go hook from cable" into <see cref="Journal"/> on its
    /// way to the hook.</param>
    public Board Hook(
        string name, int x, int y, int deleteNumber = 0, int parts = 4, float turn = 0f, float gap = 10f,
        float reach = FarReach, bool sensors = false, bool composite = false, bool journal = true,
        Action<HookControl>? settings = null) => Add((scene, hooks) =>
    {
        var obj = Piece(scene, name, "Hook", x, y, "hook", pressable: false, parent: hooks);
        if (journal)
        {
            // Added first, so a cable's probe finds it before the hook and it can pass every call on.
            obj.AddComponent<GoJournal>().Journal = Journal;
        }

        obj.LocalEulerAngles = new Vector3(0f, 0f, turn);

        var bar = scene.CreateObject($"{name}.bar", obj);
        bar.LocalPosition = new Vector3(-gap, 0f, BarDepth);
        for (var i = 0; i < parts; i++)
        {
            BarPart(scene, $"{name}.part{i}", bar, -PartSpacing * i, sensors, composite);
        }

        var killer = scene.CreateObject($"{name}.killer", obj);
        killer.LocalPosition = new Vector3(reach, 0f, BarDepth);
        var trigger = killer.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(PartSpacing + 1f, PartSpacing + 1f, PieceSize);
        trigger.IsTrigger = true;
        killer.AddComponent<HookPartKiller>();

        var hider = scene.CreateObject($"{name}.hider", obj);
        hider.LocalPosition = new Vector3(0f, 0f, -1f);
        hider.AddComponent<Sprite>().Picture = "hider";
        var animator = hider.AddComponent<SpriteAnimator>();
        foreach (var clip in BarClips)
        {
            animator.AddClip(new AnimationClip(clip, false, Keyframe.Rest(0f), Keyframe.Rest(0.2f)));
        }

        var hook = obj.AddComponent<HookControl>();
        hook.movingPart = bar;
        hook.hiderAnimator = animator;
        hook.deleteNumber = deleteNumber;
        hook.tit = scene.Find("Title")?.GetComponent<title>();
        settings?.Invoke(hook);
    });

    /// <summary>"Lifes" with its three icons in their container; a hook added after it finds it.</summary>
    public Board Lifes(int lifes = 3) => Add(scene =>
    {
        var display = scene.CreateObject("Lifes");
        var control = display.AddComponent<lifesControl>();
        control.lifes = lifes;
        control.cont = scene.CreateObject("Lifes.cont", display);
        control.life1 = Icon(control.cont, "life1");
        control.life2 = Icon(control.cont, "life2");
        control.life3 = Icon(control.cont, "life3");
    });

    public Board SoundDesk() => Add(scene => scene.CreateObject("SoundDesk").AddComponent<AudioControl>());

    /// <summary>The level title "Title"; hooks added after it fade it when their bar is spent.</summary>
    public Board Title() => Add(scene =>
    {
        var obj = scene.CreateObject("Title");
        obj.AddComponent<Sprite>().Picture = "label";
        obj.AddComponent<title>();
    });

    public static HookControl TheHook(Scene scene, string name) => Get<HookControl>(scene, name);

    private static void BarPart(Scene scene, string name, SceneObject bar, float at, bool sensor, bool composite)
    {
        var part = scene.CreateObject(name, bar);
        part.LocalPosition = new Vector3(at, 0f, 0f);
        if (!composite)
        {
            Collider(part, sensor);
            return;
        }

        var group = scene.CreateObject($"{name}.group", part);
        for (var i = 0; i < 2; i++)
        {
            var piece = scene.CreateObject($"{name}.piece{i}", group);
            piece.LocalPosition = new Vector3(0f, (i - 0.5f) * PartSize * 0.5f, 0f);
            Collider(piece, sensor);
        }
    }

    private static void Collider(SceneObject obj, bool sensor)
    {
        obj.Tag = "HookPart";
        obj.AddComponent<Sprite>().Picture = "bar-part";
        obj.AddComponent<BoxCollider>().Size = new Vector3(PartSize, PartSize, PieceSize);
        if (sensor)
        {
            var trigger = obj.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(PartSize, PartSize, PieceSize);
            trigger.IsTrigger = true;
            obj.AddComponent<PartCollision>();
        }
    }

    private static SceneObject Icon(SceneObject cont, string name)
    {
        var icon = cont.Scene.CreateObject(name, cont);
        icon.AddComponent<Sprite>().Picture = "life";
        return icon;
    }
}
