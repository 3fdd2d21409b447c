namespace Corvath.Actors;

// The state scripts run in seven groups, one after the other. Each group head reads the state again,
// so a script that switches to a state of a later group hands over within the same step (that script
// then sees stateFrame 0); a switch to the same or an earlier group waits for the next step.
public partial class Player
{
    /// <summary>One step of the current state's script, for every state outside 1001 to 1999.</summary>
    public void doActions()
    {
        actionEnded = false;
        if (PendingKinds.TryRun(this)) { actionEnded = false; return; }
        for (int g = 0; g < ActionTable.GroupCount; g++)
        {
            int s = state;
            if (ActionTable.Group(s) != g) continue;
            var handler = ActionTable.Handler(s);
            if (handler == null) continue;
            handler(this);
            if (actionEnded) break;
        }
        actionEnded = false;
    }
}
