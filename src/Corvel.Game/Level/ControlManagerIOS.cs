using Corvel.Engine;

namespace Corvel.Game;

/// <summary>The touch manager of phones and tablets: the device's fingers, and the accelerometer averaged over ten frames.</summary>
public class ControlManagerIOS : ControlManagerBase
{
    private const int AccelSamples = 10;

    /// <summary>The last ten accelerometer samples; slots not yet written count as zero.</summary>
    public Vector3[] AccelBuffer = new Vector3[AccelSamples];

    public int AccelBufferPos;

    public bool AverageAccelCalcedThisFrame;

    public Vector3 CachedAccelValue;

    // Set while the accelerometer gives samples that are no finite number, so that a run of them is reported once.
    private bool droppingBadSamples;

    protected override void PlatformUpdate()
    {
        var input = World.Input;
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    StartTouch(touch.Position, touch.FingerId);
                    break;
                case TouchPhase.Moved:
                    MoveTouch(touch.Position, touch.FingerId);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    EndTouch(touch.Position, touch.FingerId);
                    break;
            }
        }
        AddAccelSample(input.Acceleration);
    }

    /// <summary>
    /// A sensor glitch can give a sample that is no finite number; averaged in, it would make every tilt reading
    /// NaN for ten frames and leave what integrates them (the tilt slider's speed) NaN for good. Such a sample is
    /// dropped, so the average stays that of the last good ones.
    /// </summary>
    private void AddAccelSample(Vector3 sample)
    {
        if (!float.IsFinite(sample.x) || !float.IsFinite(sample.y) || !float.IsFinite(sample.z))
        {
            if (!droppingBadSamples) World.Log.Warning("The accelerometer gave a sample that is not a finite number; such samples are dropped until it reads again");
            droppingBadSamples = true;
            return;
        }
        droppingBadSamples = false;
        AccelBuffer[AccelBufferPos] = sample;
        AverageAccelCalcedThisFrame = false;
        AccelBufferPos = (AccelBufferPos + 1) % AccelSamples;
    }

    public override Vector3 GetFilteredAccelValue()
    {
        if (AverageAccelCalcedThisFrame) return CachedAccelValue;
        var sum = Vector3.Zero;
        foreach (var sample in AccelBuffer) sum += sample;
        CachedAccelValue = sum / AccelSamples;
        AverageAccelCalcedThisFrame = true;
        return CachedAccelValue;
    }
}
