using System.Numerics;
using Porami.Game.Common;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Turnaround;

/// <summary>
/// The small moving target of the turn-around. It drifts on straight lines that bounce off fixed limits while
/// pulsing in size, or jumps to a new place and size at a fixed interval; the pattern is drawn when the scene
/// starts. A hit hides it, counts the turn-around as played and starts the turn after <see cref="timeLag"/>.
/// </summary>
public sealed class ReturnTapArea : Component
{
    public override int UpdateOrder => ReturnUpdateOrder.TAP_AREA;

    public Node? returnPhoto;
    public PhotoReturn? photoReturn;
    public Node? backButton;
    public Node? queButton;
    public float timeLag = TurnaroundSettings.TIME_LAG;
    public Node? tapAreaObj;
    public Image? tapAreaImage;
    public Node? remainingAreaObj;
    public Image? remainingAreaImage;
    public bool isTapAreaDisplay = true;
    public string BundleURL = "";
    public int version;
    public int movePattern;
    public bool tapSuccess;
    public bool stillMove = true;
    public float moveSpeed = TurnaroundSettings.MOVE_SPEED;
    public float moveSpeedOrigin;
    public bool flgMoveX = true;
    public bool flgMoveY = true;
    public float moveX, moveY;
    public const float MIN_SIZE = 0.5f;
    public const float MAX_SIZE = 0.9f;
    public const int LIMIT_RIGHT = 60;
    public const int LIMIT_LEFT = -260;
    public const int LIMIT_DOWN = -468;
    public float teleportInterval = TurnaroundSettings.TELEPORT_INTERVAL;
    public Vector3 origineSize;
    public bool flgTransform = true;
    public float transformSpeed = TurnaroundSettings.TRANSFORM_SPEED;
    public float transformSpeedOrigin;
    public const int SCREENHEIGHT = 250;
    public ReturnParticleController? returnParticle;
    public Node? TAPParticle;

    /// <summary>The five frame durations the calibration saw, in order (for the developer screen and tests).</summary>
    public float[] CalibrationSamples { get; } = new float[5];
    public bool Calibrated { get; private set; }

    protected override void Start()
    {
        photoReturn = returnPhoto?.GetComponent<PhotoReturn>();
        tapAreaImage = Node.GetComponent<Image>();
        BundleURL = GameContent.SceneBundle(Engine, BundleAddress.MainGame);
        StartRoutine(nameof(TapImageFromAB), TapImageFromAB());

        movePattern = Rand.Range(0, 2);
        origineSize = Transform.LocalScale;
        if (movePattern == 1) StartRoutine(nameof(Teleportation), Teleportation());

        moveSpeedOrigin = moveSpeed;
        transformSpeedOrigin = transformSpeed;
        moveSpeed *= Time.DeltaTime;
        transformSpeed *= Time.DeltaTime;

        StartRoutine(nameof(DeltaTimeCheck), DeltaTimeCheck());
        SetSpeed();
    }

    /// <summary>A new random split of the speed into its horizontal and vertical parts.</summary>
    public void SetSpeed()
    {
        moveX = Rand.Range(0.025f * moveSpeed, 0.975f * moveSpeed);
        moveY = moveSpeed - moveX;
    }

    protected override void Update()
    {
        if (movePattern != 0 || !isTapAreaDisplay) return;
        var p = Transform.LocalPosition;
        if (p.X < LIMIT_LEFT) { flgMoveX = true; SetSpeed(); }
        if (p.X > LIMIT_RIGHT) { flgMoveX = false; SetSpeed(); }
        if (p.Y < LIMIT_DOWN) { flgMoveY = true; SetSpeed(); }
        if (p.Y > SCREENHEIGHT) { flgMoveY = false; SetSpeed(); }

        var scale = Transform.LocalScale;
        if (scale.X < MIN_SIZE) flgTransform = true;
        if (scale.X >= MAX_SIZE) flgTransform = false;

        if (!stillMove) return;
        Transform.Position += new Vector3(flgMoveX ? moveX : -moveX, 0, 0);
        Transform.Position += new Vector3(0, flgMoveY ? moveY : -moveY, 0);
        float t = flgTransform ? transformSpeed : -transformSpeed;
        Transform.LocalScale = new Vector3(scale.X + t, scale.Y + t, scale.Z);
    }

    public IEnumerator<Wait> Teleportation()
    {
        while (!tapSuccess)
        {
            Transform.LocalPosition = new Vector3(Rand.Range(LIMIT_LEFT, LIMIT_RIGHT), Rand.Range(LIMIT_DOWN, SCREENHEIGHT), 0);
            float f = Rand.Range(0.33f, 1f);
            Transform.LocalScale = new Vector3(f * origineSize.X, f * origineSize.Y, origineSize.Z);
            yield return Wait.Seconds(teleportInterval);
        }
    }

    /// <summary>The hit.</summary>
    public void AreaTap()
    {
        tapSuccess = true;
        TAPParticleOn();
        if (returnParticle != null) StartRoutine(nameof(ReturnParticleController.ParticleStart), returnParticle.ParticleStart());
        AudioManager.Play(SE_TITLE.TAP);
        StartRoutine(nameof(MakeTimeLag), MakeTimeLag());
        SingleInstance.Live(DataBox.instance)?.plusPlayCount();
        HideTapArea();
        if (backButton != null) backButton.Transform.LocalScale = Vector3.Zero;
        if (queButton != null) queButton.Transform.LocalScale = Vector3.Zero;
    }

    public IEnumerator<Wait> MakeTimeLag()
    {
        yield return Wait.Seconds(timeLag);
        if (photoReturn != null) photoReturn.flgReturn = true;
    }

    /// <summary>Stops and hides the area for good (a hit, or the loss).</summary>
    public void HideTapArea()
    {
        if (movePattern != 0) StopRoutine(nameof(Teleportation));
        stillMove = false;
        isTapAreaDisplay = false;
        if (tapAreaObj != null) tapAreaObj.Transform.LocalScale = Vector3.Zero;
        if (remainingAreaObj != null) remainingAreaObj.Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>The burst at the finger.</summary>
    public void TAPParticleOn()
    {
        if (TAPParticle == null) return;
        var at = ReturnParticles.FingerWorldPoint(Engine, Input.PrimaryPosition);
        if (at is Vector3 p) ReturnParticles.CopyBurst(TAPParticle, p, TurnaroundSettings.TAP_BURST);
    }

    public IEnumerator<Wait> DeltaTimeCheck()
    {
        for (int i = 0; i < 5; i++)
        {
            CalibrationSamples[i] = Time.DeltaTime;
            if (i < 4) yield return Wait.NextFrame;
        }
        float median = MedianOfFive(CalibrationSamples);
        moveSpeed = moveSpeedOrigin * median;
        transformSpeed = transformSpeedOrigin * median;
        // A mouse pointer is far quicker than a finger: desktops get a third of the drift speed.
        if (!Engine.Device.IsPhone) moveSpeed /= 3f;
        SetSpeed();
        Calibrated = true;
    }

    /// <summary>The middle value of five, so a single slow frame does not set the speed.</summary>
    public static float MedianOfFive(IReadOnlyList<float> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[2];
    }

    public IEnumerator<Wait> TapImageFromAB()
    {
        var cache = Engine.Services.Get<Porami.Engine.Content.DownloadCache>();
        if (cache == null)
        {
            ErrorWindow.Open(Engine);
            yield break;
        }
        using var fetch = BundleFetch.Run(cache, BundleURL, version, bundle =>
        {
            var place = tapAreaImage ?? remainingAreaImage;
            var sprite = place == null ? null : bundle.LoadSprite("d_0001", PictureSlots.Drawn(Engine, place, cover: true));
            if (sprite == null) return; // keep the built-in look
            if (tapAreaImage != null) tapAreaImage.Sprite = sprite;
            if (remainingAreaImage != null) remainingAreaImage.Sprite = sprite;
        }, onNoBundle: () => ErrorWindow.Open(Engine));
        while (fetch.MoveNext()) yield return fetch.Current;
    }
}
