/*
 * Claims the shared slot in Awake and releases it in OnDestroy; in between, callers can spawn
 * copies of the heart prefab through Singleton.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Model;

namespace SketchIsles.Characters;

/// <summary>Shows the heart above a character that has finished a build.</summary>
public class HumanEmoManager : Behaviour
{
    public static HumanEmoManager? Singleton { get => SingletonSlot.Get<HumanEmoManager>(); set => SingletonSlot.Set(value); }

    public GameObject? _heartEmoPref;

    protected override void Awake() => SingletonSlot.Claim(this);

    protected override void OnDestroy() => SingletonSlot.Release(this);

    public GameObject? SpawnHeartEmo(Vector3 position, Quaternion rotation, Transform? parent)
    {
        // With no prefab set nothing is spawned, so callers must accept null; a spawned heart is
        // returned without being tracked here.
        if (_heartEmoPref == null) return null;
        return Instantiate(_heartEmoPref, position, rotation, parent);
    }
}
