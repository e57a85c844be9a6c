using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// The first-person camera on the local player: yaw turns the body and pitch the camera, within each posture's
/// limits, with recoil taken back, walking sway and the damage roll, leaning round corners, the eye height of the
/// posture and a wider view while sprinting. In a seat the view is held to the seat. Pitch grows downward; a lean
/// of 15 is to the left and -15 to the right.
/// </summary>
public partial class Look : Behaviour
{
    public const float STAND_EXTENT = 85f;
    public const float CROUCH_EXTENT = 70f;
    public const float PRONE_EXTENT = 20f;
    public const float CLIMB_EXTENT = 10f;
    public const float SWIM_EXTENT = 60f;
    public const float SEAT_EXTENT = 30f;

    public const float LEAN = 15f;
    public const float LEAN_REACH = 0.75f;

    /// <summary>Walls and props a lean cannot pass: layers 0, 4, 11, 13, 14, 15, 16, 18, 19, 20 and 21.</summary>
    public const int LEAN_MASK = (1 << 0) | (1 << 4) | (1 << 11) | (1 << 13) | (1 << 14) | (1 << 15) | (1 << 16) | (1 << 18)
                                 | (1 << 19) | (1 << 20) | (1 << 21);

    /// <summary>The look pad's axes per pixel of mouse travel while the cursor is captured.</summary>
    public const float PAD_PER_PIXEL = 0.05f;

    public static float yaw, pitch, yawReal, pitchReal, lean, rear;
    public static float lookX, lookY;
    public static float swayPitch, swayRoll;
    public static float recoil_x, recoil_y;
    public static float lastRecoil = float.MinValue;
    public static Camera? view, zoom;

    /// <summary>Zoom taken off the field of view by guns and optics.</summary>
    public static float fov;

    private Camera? main;
    private Transform? avatar;

    internal static void resetStatics()
    {
        yaw = pitch = yawReal = pitchReal = lean = rear = lookX = lookY = swayPitch = swayRoll = recoil_x = recoil_y = fov = 0f;
        lastRecoil = float.MinValue;
        view = zoom = null;
    }

    protected override void Awake()
    {
        main = GetComponent<Camera>();
        avatar = Transform.Parent?.Parent;
    }

    protected override void Start()
    {
        fov = 0f;
        view = Transform.Find("viewcamera")?.GetComponent<Camera>();
        zoom = Transform.Find("scopecamera")?.GetComponent<Camera>();
        foreach (var camera in (Camera?[])[main, zoom])
            if (camera is not null) camera.LayerCullDistances = GraphicsOptions.cullDistances();
        if (EngineObject.FindObjectOfType<Terrain>() is { } terrain && terrain.GameObject.Name == Content.LevelNames.GROUND)
            (terrain.DetailObjectDensity, terrain.DetailObjectDistance, terrain.WavingGrassAmount) = foliage(GraphicsOptions.foliage);
        GraphicsOptions.apply();
        lean = rear = 0f;
        yaw = yawReal = avatar?.EulerAngles.Y ?? 0f;
        pitch = pitchReal = swayPitch = swayRoll = 0f;
        recoil_x = recoil_y = 0f;
    }

    /// <summary>A gun's kick: the view jumps, and most of it is taken back over time; quick kicks halve what is pending.</summary>
    public static void recoil(float x, float y)
    {
        recoil_x += 0.95f * x;
        recoil_y += 0.95f * y;
        yaw += x;
        pitch += y;
        float now = Time.RealtimeSinceStartup;
        if (now - lastRecoil < 0.2f)
        {
            recoil_x /= 2f;
            recoil_y /= 2f;
        }
        lastRecoil = now;
    }

    /// <summary>Centres the view and sets the eye height for on foot (1.75) or in a seat (1.1).</summary>
    public static void resetCameraPosition()
    {
        pitch = pitchReal = 0f;
        float height = 1.75f;
        if (Movement.vehicle is not null)
        {
            yaw = yawReal = 0f;
            height = 1.1f;
        }
        if (Camera.Main is { } camera && camera.GetComponent<Look>() is not null) camera.Transform.LocalPosition = new Vector3(0, height, 0);
        swayPitch = swayRoll = lean = 0f;
    }

    /// <summary>The terrain's plants for the foliage setting: density, distance and how much the grass waves.</summary>
    public static (float density, float distance, float waving) foliage(int setting) => setting switch
    {
        0 => (0.1f, 50f, 0f),
        1 => (0.5f, 100f, 0f),
        _ => (1f, 250f, 0.3f),
    };

    /// <summary>The pitch limit of the situation, degrees up and down.</summary>
    public static float pitchExtent(bool climbing, bool swimming, int stance) =>
        climbing ? CLIMB_EXTENT : swimming ? SWIM_EXTENT
        : stance == Stance.CROUCHING ? CROUCH_EXTENT : stance == Stance.PRONE ? PRONE_EXTENT : STAND_EXTENT;

    /// <summary>Eye height of the posture; the dead lie low.</summary>
    public static float eyeHeight(bool dead, int stance) =>
        dead ? 0.25f : stance == Stance.CROUCHING ? 1.1f : stance == Stance.PRONE ? 0.3f : 1.75f;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var mouse = Input.CursorLocked ? Input.MouseDelta : Vector2.Zero;
        // The look pad's travel adds to the mouse's: with the touch controls both may look.
        if (InputButtons.touchInput && Morvane.MobileController.SpecialButton.lookPad() is { } pad) mouse += new Vector2(pad.Horizontal, pad.Vertical);
        step(dt, mouse.X * PAD_PER_PIXEL, -mouse.Y * PAD_PER_PIXEL);
    }

    /// <summary>One frame of the look with the look pad's axes (right and up positive).</summary>
    public void step(float dt, float padX, float padY)
    {
        float t = 4f * dt;
        yaw -= recoil_x * 4f * dt;
        pitch -= recoil_y * 4f * dt;
        recoil_x = Mathf.Lerp(recoil_x, 0f, t);
        recoil_y = Mathf.Lerp(recoil_y, 0f, t);
        pitchReal = pitch;
        yawReal = yaw;

        float mainFov = main?.FieldOfView ?? 90f;
        if (main is not null)
            main.FieldOfView = Mathf.Lerp(main.FieldOfView, GameSettings.fov - fov + (Movement.isSprinting ? 10f : 0f), t);
        if (view is not null) view.FieldOfView = Mathf.Lerp(view.FieldOfView, 90f - fov, t);

        lookX = padX;
        lookY = InputSettings.lookInvert ? -padY : padY;
        lookX *= InputSettings.mouseSensitivity;
        lookY *= InputSettings.mouseSensitivity;
        bool free = ControlsVisible.flag;

        if (Movement.vehicle is null)
        {
            lookX *= mainFov / 90f;
            lookY *= mainFov / 90f;
            if (free)
            {
                yaw += lookX;
                pitch -= lookY;
            }
            float extent = pitchExtent(Movement.isClimbing, Movement.isSwimming, Stance.state);
            if (pitch > extent || pitch < -extent)
            {
                pitch = pitchReal = Math.Clamp(pitch, -extent, extent);
            }
            swayPitch = Mathf.Lerp(swayPitch, free ? Movement.input_y : 0f, t);
            swayRoll = Mathf.Lerp(swayRoll, -Movement.input_x, t);
            float height = eyeHeight(Player.life is { dead: true } || GetLife() is { dead: true }, Stance.state);
            Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, new Vector3(0, height, 0), 2f * dt);
            avatar?.SetPositionAndRotation(avatar.Position, VectorMath.Euler(0, yawReal, 0));
            Transform.LocalRotation = VectorMath.Euler(pitchReal + swayPitch, 0, swayRoll);

            float target = 0f;
            if (free && Movement.isGrounded && !Movement.isSwimming && !Movement.isClimbing && avatar is not null)
            {
                if (InputButtons.getButton(InputSettings.leanLeft)) target = clear(-avatar.Right) ? LEAN : 0f;
                else if (InputButtons.getButton(InputSettings.leanRight)) target = clear(avatar.Right) ? -LEAN : 0f;
            }
            lean = Mathf.Lerp(lean, target, t);
            if (Transform.Parent is { } parent) parent.LocalRotation = VectorMath.Euler(0, 0, lean);
            return;
        }

        if (free)
        {
            yaw += lookX;
            pitch -= lookY;
        }
        bool driver = Movement.isDriving;
        float low = driver ? -100f : -90f, high = driver ? 180f : 90f;
        if (yaw < low || yaw > high) yaw = yawReal = Math.Clamp(yaw, low, high);
        if (pitch > SEAT_EXTENT || pitch < -SEAT_EXTENT) pitch = pitchReal = Math.Clamp(pitch, -SEAT_EXTENT, SEAT_EXTENT);
        rear = driver ? Mathf.Lerp(rear, 0.5f * MathF.Sin(yaw / 170f), t) : 0f;
        Transform.LocalPosition = new Vector3(rear, 1.1f, 0);
        Transform.LocalRotation = VectorMath.Euler(pitchReal, yawReal, 0);
    }

    private Life? GetLife() => avatar?.GetComponent<Life>();

    /// <summary>Nothing a lean would put the head into, within reach to that side at chest height.</summary>
    private bool clear(Vector3 side)
    {
        if (avatar is null) return true;
        foreach (var hit in Physics.RaycastAll(avatar.Position + Vector3.UnitY, side, LEAN_REACH, LEAN_MASK))
            if (hit.Collider is { } c && !c.Transform.IsChildOf(avatar)) return false;
        return true;
    }
}
