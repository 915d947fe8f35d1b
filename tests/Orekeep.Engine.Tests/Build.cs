/*
 * Adds a probe to a new scene entity or to a template the caller built, then gives it the entity's
 * name as label and the journal its hook calls go to.
 */
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Tests;

internal static class Build
{
    public static T Probe<T>(Scene scene, string name, Journal journal, Entity? parent = null) where T : Probe, new()
    {
        var e = scene.Create(name, parent);
        var p = e.AddComponent<T>();
        p.Label = name;
        p.Journal = journal;
        return p;
    }

    public static T Probe<T>(Entity template, Journal journal) where T : Probe, new()
    {
        var p = template.AddComponent<T>();
        p.Label = template.Name;
        p.Journal = journal;
        return p;
    }
}
