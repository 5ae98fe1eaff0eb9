using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// The swimming creature. Before the launch the player grabs it, slides it sideways and lets go; from then
/// on it swims by itself under a thrust along its negative up axis, and bounces off walls tagged "Stone"
/// like a billiard ball, turning to face its new heading.
/// </summary>
public sealed class PlayerScript : Script
{
    /// <summary>The tag of the creature's object: the pickups, the goal and the hazards know it by this.</summary>
    public const string PLAYER_TAG = "Player";

    public enum E_PlayerMode
    {
        NO_MOVE = 0,
        MOVE = 1,
    }

    public enum E_PlayerAnimState
    {
        SWIM = 0,
        KAMI = 1,
    }

    /// <summary>Thrust: force per second of frame time.</summary>
    public const float PLAYER_SPEED = 2000.0f;

    /// <summary>Top speed: thrust is added only below it.</summary>
    public const float MAG_LIMITS = 30.0f;

    /// <summary>Body x per world x of the pointer while the creature is held.</summary>
    public const float PLAYER_MOVE_AMO = 1.5f;

    /// <summary>
    /// How fast the arrow keys (or a gamepad) move the held creature across, in body x a second: a tap of a key moves it
    /// a few hundredths, and the narrowest clearing window (about half a unit) takes a sixth of a second to cross.
    /// </summary>
    public const float KEY_AIM_SPEED = 3.0f;

    /// <summary>How far in front of the main camera the pointer's world point is taken.</summary>
    private const float GRAB_DEPTH = 10.0f;

    private sealed class Shared
    {
        public E_PlayerMode PlayerMode;
    }

    private static readonly RunLocal<Shared> _shared = new(() => new Shared());

    /// <summary>The follow-camera template, cloned at the launch.</summary>
    public Template? PlayerCamera;

    /// <summary>The follow camera made at the launch.</summary>
    public GameObject? InsPlayerCamera;

    /// <summary>One creature at a time, so its mode is class-wide; the moving walls read it.</summary>
    public static E_PlayerMode PlayerMode
    {
        get => _shared.Value.PlayerMode;
        set => _shared.Value.PlayerMode = value;
    }

    public Vector3 MoveTo;
    public bool IsRay;
    public Rigidbody? Rg;
    public Vector3 LastVelocity;
    public AnimationPlayer? PlayerAnimator;
    public readonly string[] PlayerAnimName = { "swim", "kami" };
    public AudioSource? PlayerAudioSource;

    [SceneData] private SoundClip? _soundTap;
    [SceneData] private SoundClip? _soundStart;
    [SceneData] private SoundClip? _soundRefrect;
    private readonly float _volumeReflect = 2.0f;

    /// <summary>The object that carries the swimming loop; it plays while the object is active.</summary>
    public GameObject? SwimBGM;

    public override void Start()
    {
        PlayerMode = E_PlayerMode.NO_MOVE;
        Rg = GetComponent<Rigidbody>();
        PlayerAnimator = Transform.Parent?.GameObject.GetComponent<AnimationPlayer>();
        PlayerAudioSource = GetComponent<AudioSource>();
    }

    public override void Update()
    {
        if (Input.PointerDown && PlayerMode == E_PlayerMode.NO_MOVE)
            RayCheck();

        if (IsRay)
            MovePoisition();

        if (Input.PointerUp && PlayerMode == E_PlayerMode.NO_MOVE && IsRay)
        {
            IsRay = false;
            InsPlayerCamera = Instantiate(PlayerCamera!);
            PlayerMode = E_PlayerMode.MOVE;
            PlayerAudioSource?.PlayOneShot(_soundStart!, 1.0f);
            SwimBGM?.SetActive(true);
        }

        if (PlayerMode == E_PlayerMode.MOVE && Rg != null)
        {
            if (Rg.Velocity.Length() < MAG_LIMITS)
                Rg.AddForce(Transform.Up * -PLAYER_SPEED * Time.DeltaTime);
        }

        if (Rg != null)
            LastVelocity = Rg.Velocity;

        if (PlayerMode == E_PlayerMode.NO_MOVE && !IsRay)
            OfferKeyGrab();
        else if (PlayerMode == E_PlayerMode.MOVE && GlobalDataScript.GameMode == GlobalDataScript.E_GAME_MODE.PLAY)
            Input.ClaimGrabKey(); // Space stays the creature's while it swims: a second press does not open the skins

        if (SwimBGM != null && SwimBGM.ActiveSelf
            && (GlobalDataScript.GameMode == GlobalDataScript.E_GAME_MODE.CLEAR || GlobalDataScript.GameMode == GlobalDataScript.E_GAME_MODE.FAILED))
        {
            StopSwimming();
        }

        if (IsCleared(GlobalDataScript.GameMode))
            LeaveThePlay();
    }

    private static bool IsCleared(GlobalDataScript.E_GAME_MODE mode) =>
        mode is GlobalDataScript.E_GAME_MODE.CLEAR or GlobalDataScript.E_GAME_MODE.BONUS_CLEAR or GlobalDataScript.E_GAME_MODE.REVIEW_CLEAR;

    /// <summary>
    /// Once the level is cleared the creature swims on behind the clear panel, but no net can catch it any more: its
    /// net sensor is put away, so nothing it meets there turns the clear into a failure.
    /// </summary>
    private void LeaveThePlay()
    {
        _netSensor ??= FindNetSensor();
        if (_netSensor is { ActiveSelf: true })
            _netSensor.SetActive(false);
    }

    private GameObject? _netSensor;

    private GameObject? FindNetSensor()
    {
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.CompareTag("PlayerFishingNet"))
                return child.GameObject;
        }
        return null;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Tag != "Stone")
            return;
        if (collision.ContactCount == 0 || Rg == null)
            return;
        var n = collision.GetContact(0).Normal;
        var reflected = LastVelocity - 2f * Vector3.Dot(LastVelocity, n) * n;
        Rg.Velocity = reflected;

        var look = Rotation.ToEuler(Rotation.LookRotation(reflected, Vector3.UnitY));
        Transform.Rotation = Rotation.Euler(Transform.LocalEulerAngles.X, look.Y, look.Z);
        // Behind a result panel the creature may bounce for a long while; the log keeps to the level being played.
        if (GlobalDataScript.GameMode == GlobalDataScript.E_GAME_MODE.PLAY)
            Log.Info("反射");
        PlayerAudioSource?.PlayOneShot(_soundRefrect!, _volumeReflect);
    }

    public override void OnDestroy()
    {
        if (InsPlayerCamera != null)
            Destroy(InsPlayerCamera);
    }

    /// <summary>Plays the creature's swim or bite at the given speed; the speed stays for later states.</summary>
    public void AnimationPlay(int animeState, float animeSpeed)
    {
        if (PlayerAnimator == null || animeState < 0 || animeState >= PlayerAnimName.Length)
            return;
        PlayerAnimator.Speed = animeSpeed;
        PlayerAnimator.Play(PlayerAnimName[animeState]);
    }

    /// <summary>Silences the swimming loop.</summary>
    public void StopSwimming() => SwimBGM?.SetActive(false);

    /// <summary>The grab test: the pointer went down on the creature's own collider, with nothing in front of it.</summary>
    private void RayCheck()
    {
        var camera = Camera.Main;
        var own = GetComponent<Collider>();
        if (camera != null && own != null
            && Physics.Raycast(camera.ScreenPointToRay(Input.PointerPosition), out var hit)
            && hit.Collider == own)
        {
            IsRay = true;
            PlayerAudioSource?.PlayOneShot(_soundTap!, _volumeReflect);
            return;
        }
        IsRay = false;
    }

    /// <summary>
    /// The keys may take hold of the creature as a pointer going down on its middle would; the held keys then move that
    /// pointer, so the creature is placed by the same rule as under a mouse.
    /// </summary>
    private void OfferKeyGrab()
    {
        var camera = Camera.Main;
        if (camera == null)
            return;
        var at = camera.WorldToScreenPoint(Transform.Position);
        if (at.Z <= 0f)
            return;
        // Body x per screen unit of the pointer, at the creature's height on the screen.
        var a = camera.ScreenToWorldPoint(new Vector3(at.X, at.Y, GRAB_DEPTH)).X;
        var b = camera.ScreenToWorldPoint(new Vector3(at.X + 100f, at.Y, GRAB_DEPTH)).X;
        var bodyPerScreen = MathF.Abs(b - a) / 100f * PLAYER_MOVE_AMO;
        if (bodyPerScreen <= 1e-6f)
            return;
        Input.OfferKeyGrab(new Vector2(at.X, at.Y), KEY_AIM_SPEED / bodyPerScreen);
    }

    /// <summary>While held, the creature's x follows the pointer (scaled by 1.5, unbounded).</summary>
    private void MovePoisition()
    {
        var camera = Camera.Main;
        if (camera == null)
            return;
        var pointer = Input.PointerPosition;
        MoveTo = camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, GRAB_DEPTH));
        var position = Transform.Position;
        Transform.Position = new Vector3(MoveTo.X * PLAYER_MOVE_AMO, position.Y, position.Z);
    }
}
