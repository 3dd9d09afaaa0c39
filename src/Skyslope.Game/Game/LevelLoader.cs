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

    /// <summary>Destroys the container's first child; it goes at the end of the frame.</summary>
    public void UnloadCurrentLevel()
    {
        if (_levelContainer.childCount > 0) Destroy(_levelContainer.GetChild(0).gameObject);
    }
}
