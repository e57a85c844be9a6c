using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;

namespace Wendmire.Game;

/// <summary>
/// Moves the local player's avatar with the character motor: walking and strafing, sprinting, the postures,
/// swimming, ladders, gravity, jumps and hard landings. It runs on the owner's peer only; the others see the
/// result through the transform sync. All its state is static: there is one local player per peer.
/// </summary>
public partial class Movement : Behaviour
{
    public const float STAND_SPEED = 4f;
    public const float SPRINT_MULTIPLIER = 1.4f;
    public const float CROUCH_MULTIPLIER = 0.5f;
    public const float PRONE_MULTIPLIER = 0.25f;
    public const float SWIM_MULTIPLIER = 0.6f;
    public const float AIM_MULTIPLIER = 0.5f;
    public const float BONES_MULTIPLIER = 0.9f;
    public const float JUMP_SPEED = 6f;

    /// <summary>A landing more than this far below the last ground breaks the bones.</summary>
    public const float FALL_BREAK = 6f;

    /// <summary>Deeper than this under the water line, the avatar swims.</summary>
    public const float SWIM_DEPTH = 1.5f;

    /// <summary>Movement waits this long after a spawn, so the avatar is not walked off its spawn point mid-placement.</summary>
    public const float SPAWN_FREEZE = 0.5f;

    public const string NO_ENERGY = "Sorry: Not Enough Energy";
    public const string ERROR_ICON = "Textures/Icons/error";
    public const string SUBMERGE = "Sounds/Footsteps/submerge";

    public static bool isGrounded;
    public static bool isMoving;
    public static bool isSprinting;
    public static bool isSwimming;
    public static bool isClimbing;
    public static bool isDriving;

    /// <summary>The speed scalar of this frame; the footstep rhythm follows it.</summary>
    public static float speed;

    public static CharacterController? control;

    /// <summary>The vehicle the player sits in and the seat, or none (the vehicles write them).</summary>
    public static GameObject? vehicle;
    public static Transform? seat;

    public static float input_x, input_y;
    public static float moveX, moveZ;
    public static float verticalSpeed;
    public static float sprintTimer;
    public static float lastGroundedHeight;
    public static bool wasGrounded;

    /// <summary>A gun is aimed; the guns set it.</summary>
    public static bool aiming;

    /// <summary>The inventory's speed factor this frame (1 unloaded), from what the player carries.</summary>
    public static float carrySpeed = 1f;

    private Life? life;
    private Skills? skills;
    private Inventory? inventory;

    internal static void resetStatics()
    {
        isGrounded = isMoving = isSprinting = isSwimming = isClimbing = isDriving = wasGrounded = aiming = false;
        speed = input_x = input_y = moveX = moveZ = verticalSpeed = sprintTimer = lastGroundedHeight = 0f;
        control = null;
        vehicle = null;
        seat = null;
        carrySpeed = 1f;
    }

    protected override void Start()
    {
        resetStatics();
        life = GetComponent<Life>();
        skills = GetComponent<Skills>();
        control = GetComponent<CharacterController>() ?? GameObject.AddComponent<CharacterController>();
        control.Height = 2f;
        control.Center = new Vector3(0f, 1f, 0f);
        control.Radius = 0.3f;
        control.SlopeLimit = 70f;
        control.StepOffset = 0.4f;
        lastGroundedHeight = Transform.Position.Y;
    }

    private bool alive => life is not { dead: true };

    private float endurance => skills?.endurance ?? 0f;

    protected override void Update() => step(Time.DeltaTime, Time.RealtimeSinceStartup);

    /// <summary>One frame of movement of <paramref name="dt"/> seconds at real time <paramref name="now"/>.</summary>
    public void step(float dt, float now)
    {
        input_x = smooth(input_x, InputSettings.getJoystickHorizontal(), dt);
        input_y = smooth(input_y, InputSettings.getJoystickVertical(), dt);
        if (now - Player.spawned < SPAWN_FREEZE || control is null) return;
        float height = Transform.Position.Y;
        bool free = ControlsVisible.flag;
        carrySpeed = (inventory ??= GetComponent<Inventory>())?.speed ?? 1f;
        if (vehicle is not null)
        {
            isGrounded = true;
            isMoving = isSprinting = isSwimming = isClimbing = false;
            var car = vehicle.GetComponent<Vehicle>();
            if (isDriving)
            {
                moveX = input_x;
                moveZ = input_y;
                isMoving = moveX != 0 || moveZ != 0;
                car?.drive(moveX, InputButtons.getButton(InputSettings.space) ? Vehicle.BRAKE : moveZ);
            }
            wasGrounded = true;
            lastGroundedHeight = height;
            car?.control();
            return;
        }

        isSwimming = height < Ocean.level - SWIM_DEPTH;
        isClimbing = Stance.state == Stance.STANDING
                     && Physics.Raycast(Transform.Position + new Vector3(0, 0.5f, 0), Transform.Forward, 0.5f, 1 << LevelLayers.CLIMB);
        moveX = input_x;
        isGrounded = control.IsGrounded;

        float g = Physics.Gravity.Y;
        verticalSpeed = MathF.Max(verticalSpeed + g * dt * 2f, g);
        if (isSwimming) verticalSpeed = buoyancy(height, Ocean.level);

        if (isGrounded || isClimbing)
        {
            if (!wasGrounded)
            {
                if (height < Ocean.level) NetworkSounds.askSound(SUBMERGE, Transform.Position, 1f, GameRandom.Range(0.9f, 1.1f), 1f);
                else if (height < lastGroundedHeight - FALL_BREAK) life?.sendBones();
            }
            wasGrounded = true;
            lastGroundedHeight = height;
        }
        else
        {
            wasGrounded = false;
        }

        bool hasGround = Footsteps.ground is not null;
        float n = hasGround ? Footsteps.hit.Normal.Y : 1f;
        bool bones = life is { bones: true };
        if (isGrounded && !bones && hasGround && !isSwimming && InputButtons.getButtonDown(InputSettings.space)
            && alive && Stance.state == Stance.STANDING && free)
        {
            int cost = jumpCost(endurance);
            if ((life?.stamina ?? Life.MAX) < cost)
            {
                HUDGame.openError(NO_ENERGY, ERROR_ICON);
            }
            else
            {
                life?.exhaust(cost);
                verticalSpeed = JUMP_SPEED * carrySpeed * n;
            }
        }

        moveZ = input_y;
        if (hasGround)
        {
            moveX *= 0.25f + 0.75f * n;
            moveZ *= 0.25f + 0.75f * n;
        }
        isMoving = (moveX != 0 || moveZ != 0) && alive && free;

        float factor = STAND_SPEED * carrySpeed;
        if (bones) factor *= BONES_MULTIPLIER;
        if (aiming) factor *= AIM_MULTIPLIER;
        if (Footsteps.ground is { } ground && ground.Name == LevelNames.GROUND) factor *= n;
        speed = factor;
        moveX *= factor;
        moveZ *= factor;
        if (!free)
        {
            moveX = 0;
            moveZ = 0;
        }

        isSprinting = isMoving && Stance.state == Stance.STANDING && InputButtons.getButton(InputSettings.sprint)
                      && (life?.stamina ?? Life.MAX) > 0 && !bones;
        if (isSprinting)
        {
            speed *= SPRINT_MULTIPLIER;
            moveX *= SPRINT_MULTIPLIER;
            moveZ *= SPRINT_MULTIPLIER;
            if (now - sprintTimer > 0.1f && now - sprintTimer > 0.1f + 0.4f * endurance)
            {
                sprintTimer = now;
                life?.exhaust(1);
            }
        }

        if (isClimbing)
        {
            moveX = 0;
            verticalSpeed = moveZ;
            moveZ = 0;
            speed = MathF.Abs(verticalSpeed);
        }
        else
        {
            float posture = isSwimming ? SWIM_MULTIPLIER
                : Stance.state == Stance.CROUCHING ? CROUCH_MULTIPLIER
                : Stance.state == Stance.PRONE ? PRONE_MULTIPLIER : 1f;
            speed *= posture;
            moveX *= posture;
            moveZ *= posture;
        }

        control.Move(Vector3.Transform(new Vector3(moveX, verticalSpeed, moveZ), Transform.Rotation) * dt);
    }

    /// <summary>
    /// A swimmer floats up to just under the swim line, where the eyes stay over the water: never faster than
    /// <see cref="FLOAT_SPEED"/>, well inside what the master's rise check allows, and held below the line so the
    /// swimming state does not flicker at the surface.
    /// </summary>
    public static float buoyancy(float height, float waterLevel) =>
        Math.Clamp((waterLevel - SWIM_DEPTH - FLOAT_MARGIN - height) * 4f, -FLOAT_SPEED, FLOAT_SPEED);

    /// <summary>How far under the swim line a swimmer floats, and how fast the water lifts.</summary>
    public const float FLOAT_MARGIN = 0.1f;
    public const float FLOAT_SPEED = 2f;

    /// <summary>Smoothed input: eased toward the axis, and snapped to rest once it is all but there.</summary>
    public static float smooth(float current, float axis, float dt)
    {
        float value = Mathf.Lerp(current, axis, 8f * dt);
        if (axis == 0f && value > -0.01f && value < 0.01f) value = 0f;
        return value;
    }

    /// <summary>Stamina a jump costs: 10, less a point per tenth of endurance.</summary>
    public static int jumpCost(float endurance) => 10 - (int)(10f * endurance);
}
