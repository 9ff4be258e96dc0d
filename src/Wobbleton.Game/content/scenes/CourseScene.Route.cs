using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Game.Level;

namespace Wobbleton.Game.Content.Scenes;

public sealed partial class CourseScene
{
    /// <summary>
    /// The way through: over the first plank, through the fan hall between blows, over the bridge between the arms' passes,
    /// up the ramp, over the second plank and through the end point. Before each hazard the runner stops until its moment.
    /// </summary>
    static void Route(FanLogic[] fans, PropellerRotate[] propellers)
    {
        var route = new GameObject("CourseRoute").AddComponent<CourseRoute>();
        var stops = route.stops;
        void To(float x, float y, float z) => stops.Add(new RouteStop(new Vector3(x, y, z)));
        // Wait `before` metres short of a hazard whose reach runs from nearZ to farZ along the course.
        void Before(ICourseHazard hazard, float nearZ, float farZ, float before)
            => stops.Add(new RouteStop(new Vector3(0f, 0f, nearZ - before), hazard, before, farZ - nearZ + before));

        To(PlankX, 0f, 10f);
        To(PlankX, 0f, 17.5f);
        To(PlankX, 0f, 26.5f);
        // A body reaches about half a metre ahead of its hips and trails as far behind.
        foreach (var fan in fans)
        {
            float z = fan.Transform.Position.Z;
            Before(fan, z - FanDepth / 2f - 0.5f, z + FanDepth / 2f + 0.5f, before: 1f);
        }
        To(0f, 0f, 61f);
        foreach (var propeller in propellers)
        {
            float z = propeller.Transform.Position.Z;
            // The arm's plane, its thickness and a running body's reach ahead of and behind its hips.
            Before(propeller, z - 0.65f, z + 0.65f, before: 0.5f);
            To(0f, 0f, z + 1.5f);
        }
        To(0f, 0f, 98f);
        To(DeckWidth / 2f - 1.5f, 0f, 104f);
        To(DeckWidth / 2f - 1.5f, 1.4f, 115f);
        To(PlankX, 1.4f, 122f);
        To(PlankX, 1.4f, 133.5f);
        To(PlankX, 1.4f, 141.5f);
        To(0f, 1.4f, 150f);
        To(0f, 1.4f, 166f);
    }
}
