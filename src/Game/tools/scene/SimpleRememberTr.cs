/*
 * Records positions of a target and builds an anchor parent from them. The remember commands
 * append to the list and refresh m_offsetByEnd; both create commands go through Wrap, which saves
 * the target's parent, position and sibling index before moving it under a new anchor. Undo reads
 * those saved fields, which the next wrap overwrites, so only the latest wrap can be reverted.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Remembers where a target stood and wraps the target in an anchor object placed at its start or end, with one undo of
/// the last wrap.
/// </summary>
public class SimpleRememberTr : Script
{
    public bool m_isLocalPos;
    public SceneObject? m_target;
    public List<Vector3> m_rememberedPositions = new();
    public Vector3 m_offsetByEnd;
    private Transform? m_oldParent;
    private Vector3 m_oldPos;
    private int m_siblingId;
    private bool m_isCanUndo;
    private SceneObject? m_lastAnchor;

    [DevCommand]
    public void RememberPos()
    {
        if (m_target == null) return;
        if (m_isLocalPos)
        {
            RememberLocalPos();
            return;
        }
        Remember(m_target.Transform.Position);
    }

    [DevCommand]
    public void RememberLocalPos()
    {
        if (m_target == null) return;
        Remember(m_target.Transform.LocalPosition);
    }

    private void Remember(Vector3 position)
    {
        m_rememberedPositions.Add(position);
        UpdateOffset();
    }

    /// <summary>
    /// Last minus first, ignoring entries between: x = 1 then x = 4 gives 3, and a single entry
    /// gives zero.
    /// </summary>
    private void UpdateOffset() => m_offsetByEnd = m_rememberedPositions.Count == 0 ? Vector3.Zero : m_rememberedPositions[^1] - m_rememberedPositions[0];

    [DevCommand]
    public void SwapStartAndEnd()
    {
        if (m_rememberedPositions.Count == 0) return;
        (m_rememberedPositions[0], m_rememberedPositions[^1]) = (m_rememberedPositions[^1], m_rememberedPositions[0]);
        // The ends have changed places, so the offset changes sign.
        UpdateOffset();
    }

    [DevCommand]
    public void Clear() => m_rememberedPositions.Clear();

    [DevCommand]
    public void CreateAnchorGO() => Wrap(atEnd: false);

    [DevCommand]
    public void CreateAnchorAtEndPosGO() => Wrap(atEnd: true);

    private void Wrap(bool atEnd)
    {
        if (m_target is not { IsAlive: true }) return;
        var target = m_target.Transform;
        m_oldParent = target.HasParent ? target.Parent : null;
        m_oldPos = target.Position;
        m_siblingId = target.SiblingIndex;
        m_isCanUndo = true;

        var anchor = m_target.Scene != null ? new SceneObject(m_target.Name + "Anchor", m_target.Scene) : new SceneObject(m_target.Name + "Anchor");
        if (m_oldParent != null)
        {
            anchor.Transform.SetParent(m_oldParent, false);
            // The anchor takes over the target's place among its siblings.
            anchor.Transform.SetSiblingIndex(m_siblingId);
        }
        // With atEnd the target stays put and the anchor goes back by the offset: a target at x =
        // 4 with offset 3 gets its anchor at 1. Otherwise the anchor takes the target's place.
        anchor.Transform.Position = atEnd ? target.Position - m_offsetByEnd : target.Position;
        target.SetParent(anchor.Transform, true);
        // Must follow the parent change, because the local position is now measured from the
        // anchor.
        if (!atEnd) target.LocalPosition = -m_offsetByEnd;
        m_lastAnchor = anchor;
        SceneObject.Scene?.DevUndo.Push(this, "unwrap " + m_target.Name, Undo);
    }

    /// <summary>Puts the target back where it was before the last wrap and removes that anchor; only once per wrap.</summary>
    [DevCommand]
    public void Undo()
    {
        if (!m_isCanUndo || m_target is not { IsAlive: true }) return;
        // Cleared first, so a second call, by command or from the undo stack, does nothing.
        m_isCanUndo = false;
        var target = m_target.Transform;
        // The target has to leave the anchor before the anchor is destroyed, or it would go with
        // it; the sibling index counts only under the old parent.
        target.SetParent(m_oldParent, true);
        target.SetSiblingIndex(m_siblingId);
        target.Position = m_oldPos;
        SceneMode.DestroyByMode(m_lastAnchor);
        m_lastAnchor = null;
    }
}
