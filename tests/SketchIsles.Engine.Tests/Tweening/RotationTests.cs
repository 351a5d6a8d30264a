/*
 * Checks which way rotation tweens turn and where they land, for Euler goals under several
 * RotateMode values, quaternion goals and look-at goals. A test starts a tween on a new transform,
 * lets Host.Advance play frames, then compares headings through Yaw and Near from TweenTestBase.
 * Yaw wraps at 180 degrees, so longer turns are checked part way or summed frame by frame.
 */
using System.Numerics;
using SketchIsles.Engine.Tweening;

namespace SketchIsles.Engine.Tests.Tweening;

public class RotationTests : TweenTestBase
{
    /// <summary>
    /// With linear ease the turn so far is degrees times at: 720 * 0.4 = 288, which reads as -72.
    /// Fast takes the short way instead, so 270 becomes -90 and half of it is -45.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.FastBeyond360, 720f, 0.25f, 180f)]
    [InlineData(RotateMode.FastBeyond360, 720f, 0.4f, -72f)]
    [InlineData(RotateMode.LocalAxisAdd, 450f, 0.5f, -135f)]
    [InlineData(RotateMode.WorldAxisAdd, 450f, 0.5f, -135f)]
    [InlineData(RotateMode.Fast, 270f, 0.5f, -45f)]
    public void Yaw_turns_follow_the_mode(RotateMode mode, float degrees, float at, float expectedYaw)
    {
        var t = NewTransform();
        t.DOLocalRotate(new Vector3(0, degrees, 0), 1f, mode).SetEase(Ease.Linear);
        Host.Advance(at);
        // DeltaAngle compares across the wrap, so 180 and -180 count as the same heading.
        Near(0f, Mathf.DeltaAngle(expectedYaw, Yaw(t)), 0.5f);
    }

    [Theory]
    [InlineData(RotateMode.FastBeyond360)]
    [InlineData(RotateMode.LocalAxisAdd)]
    [InlineData(RotateMode.WorldAxisAdd)]
    public void Turns_beyond_a_full_circle_add_up(RotateMode mode)
    {
        var t = NewTransform();
        var turned = 0f;
        var last = t.localRotation;
        // The final yaw cannot tell 810 from 90, so the angle of each frame is summed. A frame
        // turns 810 / 60 = 13.5 degrees, far below the 180 where Quat.Angle would stop growing.
        t.DOLocalRotate(new Vector3(0, 810, 0), 1f, mode).SetEase(Ease.Linear)
            .OnUpdate(() => { turned += Quat.Angle(last, t.localRotation); last = t.localRotation; });
        Host.Advance(1.1f);
        Assert.InRange(turned, 809f, 811f);
        Near(90f, Yaw(t), 0.1f);
    }

    [Fact]
    public void Fast_takes_the_short_way_and_a_relative_full_turn_goes_nowhere()
    {
        var t = NewTransform();
        t.localRotation = Quat.Euler(0, 10, 0);
        var min = 360f;
        t.DOLocalRotate(new Vector3(0, 300, 0), 1f).SetEase(Ease.Linear).OnUpdate(() => min = MathF.Min(min, Yaw(t)));
        Host.Advance(1.1f);
        Near(-60f, Yaw(t), 0.1f);
        Assert.True(min >= -60.1f); // went down through 0, not up through 180
        var u = NewTransform("u");
        // A relative 360 ends on the rotation it began with; checking at half time would catch a
        // turn in progress.
        u.DOLocalRotate(new Vector3(0, 360, 0), 1f).SetRelative();
        Host.Advance(0.5f);
        Near(0f, Yaw(u), 0.1f);
    }

    [Fact]
    public void Local_axis_add_turns_about_the_object_own_axis()
    {
        var t = NewTransform();
        t.localRotation = Quat.Euler(90, 0, 0); // forward now points down
        // A turn about world z would swing the downward forward to the side, so the result tells
        // the two axes apart.
        t.DOLocalRotate(new Vector3(0, 0, 90), 1f, RotateMode.LocalAxisAdd);
        Host.Advance(1.1f);
        // Rolling about its own forward keeps it pointing down.
        Near(new Vector3(0, -1, 0), t.forward, 1e-3f);
    }

    [Fact]
    public void World_rotation_and_quaternion_tweens_under_a_turned_parent()
    {
        var parent = NewTransform("parent");
        parent.rotation = Quat.Euler(0, 90, 0);
        var child = NewTransform("child");
        child.SetParent(parent, false);
        child.DORotate(new Vector3(0, 180, 0), 1f);
        Host.Advance(1.1f);
        // A half turn may read as 180 or -180, hence the absolute value. Under the parent's 90 the
        // local yaw is 180 - 90 = 90.
        Near(180f, MathF.Abs(Yaw(child)), 0.1f);
        Near(90f, Quat.ToEuler(child.localRotation).Y, 0.1f);

        child.DOLocalRotateQuaternion(Quaternion.Identity, 0.5f);
        Host.Advance(0.6f);
        Near(90f, Yaw(child), 0.1f);
        child.DORotateQuaternion(Quat.Euler(0, -90, 0), 0.5f);
        Host.Advance(0.6f);
        Near(-90f, Yaw(child), 0.1f);
    }

    [Fact]
    public void Look_at_faces_the_point_from_where_it_stands_when_it_starts()
    {
        var t = NewTransform();
        t.DOLookAt(new Vector3(10, 0, 0), 0.5f);
        t.position = new Vector3(0, 0, 10); // before the first frame: the goal is taken from here
        Host.Advance(0.6f);
        Near(Vector3.Normalize(new Vector3(10, 0, -10)), t.forward, 1e-3f);
    }
}
