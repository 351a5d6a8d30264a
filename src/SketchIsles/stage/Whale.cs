using System.Collections;
using System.Numerics;
using SketchIsles.Engine;

namespace SketchIsles.Stage;

/// <summary>
/// The whale that carries a character to the next area: it swims into place beside the finished area and, when
/// told, swims off against its forward axis until the scene goes.
/// </summary>
public class Whale : Behaviour
{
    /// <summary>How far to the −x side of its spot the whale starts surfacing.</summary>
    public const float SPAWN_DISTANCE = 30f;
    /// <summary>World units per physics step once it is going.</summary>
    public const float GO_STEP = 0.6f;

    /// <summary>The model, hidden until the whale surfaces.</summary>
    public GameObject? _body;

    public bool isGoing;

    Transform? _tr;

    /// <summary>The whale's placement, fetched on first use.</summary>
    public Transform Tr => _tr ??= transform;

    /// <summary>True once it has been asked to surface.</summary>
    public bool IsSpawned { get; private set; }

    protected override void Awake()
    {
        if (_body != null && !IsSpawned) _body.SetActive(false);
    }

    public void Spawn(Vector3 spawnPoint, Quaternion spawnRot) => StartRoutine(SpawnWhale(spawnPoint, spawnRot, 1.5f, 0f));

    /// <summary>Swims from 30 units to the −x side of the spot to the spot in <paramref name="duration"/> seconds.</summary>
    public IEnumerator SpawnWhale(Vector3 spawnPoint, Quaternion spawnRot, float duration, float delay)
    {
        _ = delay; // kept for callers that pass one; the whale surfaces at once
        IsSpawned = true;
        if (_body != null) _body.SetActive(true);
        var start = spawnPoint + new Vector3(-SPAWN_DISTANCE, 0, 0);
        var tr = Tr;
        tr.position = start;
        tr.rotation = spawnRot;
        float startTime = Time.time;
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            float elapsed = Time.time - startTime;
            if (elapsed > duration)
            {
                tr.position = spawnPoint;
                yield break;
            }
            float t = duration <= 0 ? 1f : Mathf.Clamp01(elapsed / duration);
            tr.position = start + (spawnPoint - start) * t;
        }
    }

    public void GoForward() => isGoing = true;

    protected override void FixedUpdate()
    {
        if (!isGoing) return;
        var tr = Tr;
        tr.position -= tr.forward * GO_STEP;
    }
}
