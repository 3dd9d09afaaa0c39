using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Places the copy of a level template under the level container and removes the previous one.</summary>
public sealed class LevelLoader : Behaviour
{
    [Wired] internal Transform _levelContainer = null!; // wired by the scene

    /// <summary>Builds a copy of the template under the container at its origin; null for no template.</summary>
    public LevelEnvironment? LoadLevel(Template? levelEnvironment)
    {
        if (levelEnvironment == null) return null;
        Engine.Note.Mark(GameFrameNotes.LevelLoad);
        // Parented without keeping the world pose, so the copy takes the template's rotation and scale relative to the container.
        var copy = Engine.Instantiate(levelEnvironment, _levelContainer, worldPositionStays: false);
        copy.transform.localPosition = Vec3.Zero;
        return copy.GetComponent<LevelEnvironment>();
    }

    /// <summary>
    /// Takes the loaded copy out of play at once and destroys it; it goes at the end of the frame, still the container's
    /// first child until then.
    /// </summary>
    /// <remarks>
    /// Deactivated first, so the picture of this frame (drawn before the end of the frame) shows only the level loaded
    /// next, and its colliders and routines stop now. A copy deactivated by an earlier unload is on its way already,
    /// so two loads in one frame still leave exactly one copy.
    /// </remarks>
    public void UnloadCurrentLevel()
    {
        for (int i = 0; i < _levelContainer.childCount; i++)
        {
            var copy = _levelContainer.GetChild(i).gameObject;
            if (!copy.activeSelf) continue;
            copy.SetActive(false);
            Destroy(copy);
        }
    }
}
