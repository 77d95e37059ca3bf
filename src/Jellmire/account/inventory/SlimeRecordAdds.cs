using System.Runtime.CompilerServices;
using Jellmire.Backend;

namespace Jellmire.Account.Inventory;

/// <summary>
/// The record's add-if-absent: read all of the player's data, append the name when it is
/// missing, write the whole value back. Adds for one player go one at a time: an add waits
/// until the previous one's write has landed and then reads afresh, so two adds that overlap
/// both keep their names. The write states the version it read, so an add from another copy
/// of the game landing in between is not overwritten: the add reads again and retries.
/// </summary>
internal static class SlimeRecordAdds
{
    private sealed class Lane
    {
        public readonly Queue<Action> Waiting = new();
        public bool Busy;
    }

    private static readonly ConditionalWeakTable<BackendClient, Dictionary<string, Lane>> Lanes = new();

    /// <summary>Reads and writes one add may take when other writers keep getting in first.</summary>
    internal const int MaxAttempts = 5;

    /// <summary>
    /// Adds <paramref name="slimeName"/> for <paramref name="forPlayer"/>, or for the signed-in
    /// player. Raises at once, sending nothing, when nobody is signed in. <paramref name="ended"/>
    /// runs once the add has ended in any way, with true when its write landed or the name was
    /// already there.
    /// </summary>
    public static void Add(BackendClient backend, string slimeName, AddReports reports, Action<bool>? ended = null, string? forPlayer = null)
    {
        var player = forPlayer ?? backend.SignedInPlayerId ?? throw new NotSignedInException(nameof(BackendClient.GetUserData));
        Lane lane;
        lock (Lanes)
        {
            var byPlayer = Lanes.GetOrCreateValue(backend);
            if (!byPlayer.TryGetValue(player, out lane!)) byPlayer[player] = lane = new Lane();
        }

        void Finish(bool ok)
        {
            try { ended?.Invoke(ok); }
            finally { Next(lane); }
        }

        var attempts = 0;

        void Run()
        {
            attempts++;
            // A queued add whose player has gone (a sign-out or another sign-in meanwhile) must not land on someone else.
            if (backend.SignedInPlayerId != player)
            {
                reports.Failed("Error while retrieving user data: " + "the player is no longer signed in.");
                Finish(false);
                return;
            }
            backend.GetUserData(new UserDataRequest(), reply =>
            {
                if (reply?.Data is null)
                {
                    reports.Failed("Failed to retrieve user data or user data is null.");
                    Finish(false);
                    return;
                }
                var entry = reply.Data.GetValueOrDefault(SlimeInventoryRecord.Key);
                var pieces = SlimeInventoryRecord.Parse(entry?.Value);
                if (SlimeInventoryRecord.Contains(pieces, slimeName))
                {
                    Finish(true);
                    return;
                }
                pieces.Add(slimeName);
                backend.UpdateUserData(new UserDataWriteRequest
                {
                    Data = new Dictionary<string, string?> { [SlimeInventoryRecord.Key] = SlimeInventoryRecord.Join(pieces) },
                    ExpectedVersions = new Dictionary<string, long> { [SlimeInventoryRecord.Key] = entry?.Version ?? 0 },
                }, _ =>
                {
                    reports.WriteSucceeded();
                    Finish(true);
                }, error =>
                {
                    // Someone else wrote the record after our read: read it again, theirs included.
                    if (error.Error == BackendErrorCode.DataVersionConflict && attempts < MaxAttempts)
                    {
                        Run();
                        return;
                    }
                    reports.Failed("Error while updating user data: " + error.ErrorMessage);
                    Finish(false);
                }, asPlayer: player);
            }, error =>
            {
                reports.Failed("Error while retrieving user data: " + error.ErrorMessage);
                Finish(false);
            }, asPlayer: player);
        }

        if (!lane.Busy)
        {
            lane.Busy = true;
            try { Run(); }
            catch
            {
                lane.Busy = false;
                throw;
            }
        }
        else lane.Waiting.Enqueue(Run);
    }

    private static void Next(Lane lane)
    {
        while (lane.Waiting.TryDequeue(out var run))
        {
            try
            {
                run();
                return;
            }
            catch (NotSignedInException)
            {
                // signed out while it waited: that add ends here, the next one tries
            }
        }
        lane.Busy = false;
    }
}
