/*
 * Runs a room service in memory, so that two or more clients in one process can share rooms
 * without a network. The hub and its Room objects hold the server's state, which a client's
 * request changes at once; what other members hear of it is posted as an action to each one's
 * queue and runs in DispatchIncomingMessages. A client therefore has to connect, dispatch until it
 * is ready, join, and keep dispatching to stay up to date. Each client keeps its own copies of the
 * other players, which change only as its queue is worked off. Time moves only when a test sets
 * it.
 */
using System.Globalization;
using System.Numerics;
using Halvorin.Game.Platform;
using Halvorin.Net.Rooms;

namespace Halvorin.Tests.Duel;

/// <summary>
/// An in-memory room service for tests: accounts with stored mu and sigma, rooms by name, properties, room objects
/// and calls, with the room service's ordering rules. Everything a client is told waits in its own queue until that
/// client dispatches, so a test sees exactly what a real client would see frame by frame.
/// </summary>
public sealed class FakeRoomHub
{
    /// <summary>
    /// A room is born with the first join under its name and dropped when its last member goes,
    /// taking its properties and objects along.
    /// </summary>
    private readonly Dictionary<string, Room> rooms = new(StringComparer.Ordinal);
    /// <summary>
    /// Each successful join takes a fresh number, starting at 1, so 0 marks a client that has not
    /// yet joined a room.
    /// </summary>
    private int nextActor = 1;
    private int nextView = 1;

    /// <summary>Stored rating data by user id; a new user starts at 25 and 25/3.</summary>
    public readonly Dictionary<string, (float Mu, float Sigma)> Accounts = new();

    /// <summary>
    /// DuelFixture.Step adds 1/60 for each frame, which keeps ServerTime and the stamps on calls in
    /// step with the game's clock.
    /// </summary>
    public double Time { get; set; } = 1000;

    /// <summary>
    /// Holds the property changes made by members of all rooms in the order they were made, whether
    /// or not the clients have dispatched them.
    /// </summary>
    public readonly List<(PropertyTable Properties, bool Forwarded)> RoomUpdates = new();

    public Client NewClient() => new(this);

    /// <summary>
    /// As the server does with the final scores: the duel rule moves both stored ratings (not for a practice
    /// opponent, nor at 0 to 0), and each member is told what is now kept.
    /// </summary>
    private void Rate(Room room, int score1, int score2)
    {
        // Filled first with the ratings as they stand, so that members still get an answer when
        // the duel moves nothing.
        var shown = new Dictionary<string, int>();
        foreach (var member in room.Members)
            if (member.UserId is { } id && Accounts.TryGetValue(id, out var kept))
                shown[id] = Halvorin.Server.WebHook.DuelRating.Shown(kept.Mu, kept.Sigma);
        // Team is null until a client has set its side, and null matches neither test, so a room
        // without both sides declared is not rated.
        var team1 = room.Members.FirstOrDefault(m => m.Team == true);
        var team2 = room.Members.FirstOrDefault(m => m.Team == false);
        if (team1?.UserId is { } id1 && team2?.UserId is { } id2 && !team1.IsPractice && !team2.IsPractice)
        {
            var (mu1, sigma1) = Accounts[id1];
            var (mu2, sigma2) = Accounts[id2];
            // The positional pattern does not match null, so when the rule returns no new ratings
            // the accounts stay as they are.
            if (Halvorin.Server.WebHook.DuelRating.Rate(new(mu1, sigma1), score1, new(mu2, sigma2), score2) is var (new1, new2))
            {
                Accounts[id1] = ((float)new1.Mean, (float)new1.StandardDeviation);
                Accounts[id2] = ((float)new2.Mean, (float)new2.StandardDeviation);
                shown[id1] = new1.DuelRating;
                shown[id2] = new2.DuelRating;
            }
        }
        // A separate pass, after both accounts are updated, so that each member is told the new
        // figures for both sides.
        foreach (var member in room.Members)
        {
            if (member.UserId is not { } id || !shown.TryGetValue(id, out int mine))
                continue;
            var (mu, sigma) = Accounts[id];
            // With no other member, or one without a known rating, the player's own rating is
            // reported for both.
            int theirs = room.Members.FirstOrDefault(m => m != member)?.UserId is { } other && shown.TryGetValue(other, out int r) ? r : mine;
            member.TellRating(new StoredRating(mu, sigma, mine, theirs));
        }
    }

    internal sealed class Room
    {
        /// <summary>
        /// Kept in joining order, which decides who inherits the master role: the first one
        /// remaining.
        /// </summary>
        public readonly List<Client> Members = new();
        public readonly PropertyTable Properties = new();
        /// <summary>
        /// Remembered so that a client joining later can be told of objects created before it came.
        /// </summary>
        public readonly List<(int ViewId, string Template, Vector2 Position)> Objects = new();
        public Client? Master;
        public required string Name;
    }

    public sealed class Client : IRoomService
    {
        private readonly FakeRoomHub hub;
        private readonly Queue<Action> queue = new();
        /// <summary>
        /// The local player's entry is the same object as local; the others are private copies, so
        /// their changes show up only after a dispatch.
        /// </summary>
        private readonly List<RoomPlayer> players = new();
        /// <summary>
        /// One View per room object for this client, found by the id that is shared across clients.
        /// </summary>
        private readonly Dictionary<int, View> views = new();
        private Room? room;
        /// <summary>
        /// Replaced by a new object on each join, so a LocalPlayer reference taken before joining
        /// no longer follows this client.
        /// </summary>
        private RoomPlayer local;

        internal Client(FakeRoomHub hub)
        {
            this.hub = hub;
            local = new RoomPlayer(0, "", true);
        }

        public string? UserId { get; private set; }
        public bool IsConnectedAndReady { get; private set; }
        public bool IsConnected { get; private set; }
        public bool InLobby { get; private set; }
        public bool InRoom => room != null;
        public string? MatchmakingTicket => UserId;
        public string? RoomName => room?.Name;
        public RoomPlayer LocalPlayer => local;
        public int Disconnects;

        /// <summary>Remote calls made while in no room (each would be dropped by the real client).</summary>
        public int CallsOutsideRoom;
        public readonly List<string> Log = new();

        public string NickName
        {
            get => local.NickName;
            set => local.NickName = value;
        }

        public IReadOnlyList<RoomPlayer> PlayerList => players;
        public IReadOnlyList<RoomPlayer> PlayerListOthers => players.Where(p => !p.IsLocal).ToList();
        public int PlayerCount => players.Count;
        /// <summary>
        /// Reads the room itself, so it changes as soon as the role moves, possibly before this
        /// client dispatches MasterClientSwitched.
        /// </summary>
        public bool IsMasterClient => room?.Master == this;
        public RoomPlayer? MasterClient => room?.Master is { } m ? players.FirstOrDefault(p => p.ActorNumber == m.local.ActorNumber) : null;
        public PropertyTable RoomProperties { get; } = new();
        public double ServerTime => hub.Time;
        public bool IsMessageQueueRunning { get; set; } = true;

        public bool ConnectUsingSettings(AuthenticationValues authentication, string gameVersion)
        {
            if (IsConnected)
                return false;
            IsConnected = true;
            UserId = authentication.Parameters[AuthenticationValues.UserParameter];
            string name = authentication.Parameters[AuthenticationValues.UserNameParameter];
            // Ratings a test stored beforehand are kept, as ScriptedOpponent does before
            // connecting; only an unknown user gets the defaults.
            if (!hub.Accounts.TryGetValue(UserId, out var rating))
                hub.Accounts[UserId] = rating = (25f, 25f / 3f);
            Log.Add("connect " + gameVersion);
            if (RefuseNextSignIn is { } refusal)
            {
                // Cleared so that only one sign-in is refused and a retry can succeed.
                RefuseNextSignIn = null;
                Post(() =>
                {
                    // Reset before the events, so a handler that tries to connect again is not
                    // turned down as already connected.
                    IsConnected = false;
                    CustomAuthenticationFailed?.Invoke(refusal);
                    Disconnected?.Invoke("refused");
                });
                return true;
            }
            Post(() =>
            {
                CustomAuthenticationResponse?.Invoke(new Dictionary<string, object>
                {
                    ["name"] = name,
                    ["mu"] = rating.Mu.ToString(CultureInfo.InvariantCulture),
                    ["sigma"] = rating.Sigma.ToString(CultureInfo.InvariantCulture),
                });
            });
            // Posted apart from the response above: a handler of CustomAuthenticationResponse can
            // set its name and properties while the client is not yet ready to join.
            Post(() =>
            {
                IsConnectedAndReady = true;
                ConnectedToMaster?.Invoke();
            });
            return true;
        }

        /// <summary>The next sign-in is refused with this reason (the connection then ends).</summary>
        public string? RefuseNextSignIn;

        /// <summary>
        /// The server is gone: this client hears only that its connection timed out; nobody is told it left, as
        /// nobody is left to tell.
        /// </summary>
        public void LoseServer()
        {
            if (!IsConnected)
                return;
            if (room != null)
            {
                room.Members.Remove(this);
                if (room.Members.Count == 0)
                    hub.rooms.Remove(room.Name);
                room = null;
            }
            // Drops what was still waiting, so the timeout is the next thing this client hears.
            // The connection flags stay true until it is dispatched, although InRoom is already
            // false.
            queue.Clear();
            Post(() =>
            {
                IsConnected = IsConnectedAndReady = InLobby = false;
                players.Clear();
                views.Clear();
                Disconnected?.Invoke("Timeout");
            });
        }

        public void Disconnect()
        {
            if (!IsConnected)
                return;
            Disconnects++;
            // Must precede the clearing of the queue only in effect on others: Leave posts to the
            // remaining members, whose queues are untouched by the Clear below. This client keeps
            // just its own Disconnected event.
            Leave();
            IsConnected = IsConnectedAndReady = InLobby = false;
            queue.Clear();
            Post(() => Disconnected?.Invoke("client"));
        }

        private void Leave()
        {
            if (room == null)
                return;
            var left = room;
            left.Members.Remove(this);
            // The role passes on before the departure is announced, so the remaining members hear
            // MasterClientSwitched first and PlayerLeftRoom second.
            if (left.Master == this)
            {
                left.Master = left.Members.FirstOrDefault();
                foreach (var m in left.Members)
                    m.Post(() => m.MasterClientSwitched?.Invoke(m.players.First(p => p.ActorNumber == left.Master!.local.ActorNumber)));
            }
            int actor = local.ActorNumber;
            foreach (var m in left.Members)
            {
                m.Post(() =>
                {
                    var gone = m.players.FirstOrDefault(p => p.ActorNumber == actor);
                    if (gone == null)
                        return;
                    m.players.Remove(gone);
                    m.PlayerLeftRoom?.Invoke(gone);
                });
            }
            if (left.Members.Count == 0)
                hub.rooms.Remove(left.Name);
            room = null;
            players.Clear();
            views.Clear();
        }

        public bool JoinLobby()
        {
            if (!IsConnectedAndReady)
                return false;
            Post(() =>
            {
                InLobby = true;
                JoinedLobby?.Invoke();
            });
            return true;
        }

        public bool JoinOrCreateRoom(string roomName, RoomOptions options)
        {
            // False means the request was not made at all. A full room still returns true and
            // reports its failure through JoinRoomFailed.
            if (!IsConnectedAndReady || room != null)
                return false;
            bool created = false;
            if (!hub.rooms.TryGetValue(roomName, out var r))
            {
                r = new Room { Name = roomName };
                hub.rooms[roomName] = r;
                created = true;
            }
            // A MaxPlayers of 0 sets no limit. With a limit of 2, a third client finds
            // Members.Count at 2 and is refused.
            if (options.MaxPlayers > 0 && r.Members.Count >= options.MaxPlayers)
            {
                Post(() => JoinRoomFailed?.Invoke(32765, "Game full"));
                return true;
            }
            var me = new RoomPlayer(hub.nextActor++, local.NickName, true);
            // Properties set before joining come along, so the others see them, such as a player's
            // side, as soon as PlayerEnteredRoom fires.
            me.Properties.Merge(local.Properties);
            local = me;
            room = r;
            r.Master ??= this;
            InLobby = false;
            r.Members.Add(this);
            players.Clear();
            foreach (var m in r.Members)
            {
                if (m == this)
                {
                    players.Add(local);
                    continue;
                }
                var copy = new RoomPlayer(m.local.ActorNumber, m.local.NickName, false);
                copy.Properties.Merge(m.local.Properties);
                players.Add(copy);
            }
            RoomProperties.Merge(r.Properties);
            foreach (var m in r.Members.Where(m => m != this))
            {
                // Taken now and separately for each receiver, so the newcomer appears as it was on
                // joining, and later changes follow as their own messages.
                var copy = new RoomPlayer(me.ActorNumber, me.NickName, false);
                copy.Properties.Merge(me.Properties);
                m.Post(() =>
                {
                    m.players.Add(copy);
                    m.PlayerEnteredRoom?.Invoke(copy);
                });
            }
            // Listed now rather than on dispatch: an object created in between is posted to this
            // client as well, and reading the live list later would announce it twice.
            var objects = r.Objects.ToList();
            Post(() =>
            {
                // The events keep a fixed order: CreatedRoom for the founder, then JoinedRoom,
                // then the room's objects, so handlers for objects already run inside a joined
                // room.
                if (created)
                    CreatedRoom?.Invoke();
                JoinedRoom?.Invoke();
                foreach (var (id, template, position) in objects)
                    RoomObjectCreated?.Invoke(new RoomObjectInfo(template, position, ViewFor(id, template)));
            });
            return true;
        }

        public bool SetMasterClient(RoomPlayer player)
        {
            // Only the current master can give the role away, and only to a member of the same
            // room.
            if (room == null || !IsMasterClient)
                return false;
            var target = room.Members.FirstOrDefault(m => m.local.ActorNumber == player.ActorNumber);
            if (target == null)
                return false;
            room.Master = target;
            foreach (var m in room.Members)
                m.Post(() => m.MasterClientSwitched?.Invoke(m.players.First(p => p.ActorNumber == target.local.ActorNumber)));
            return true;
        }

        public void SetLocalPlayerProperties(PropertyTable properties, bool forwardToWebHook = false)
        {
            // Applied at once even outside a room, where nothing is sent; the next join carries
            // the values over.
            local.Properties.Merge(properties);
            if (room == null)
                return;
            var changes = new PropertyTable(properties);
            int actor = local.ActorNumber;
            foreach (var m in room.Members)
            {
                if (m == this)
                {
                    // The values are already merged into local, so this client only needs the
                    // event, which still waits for its dispatch.
                    m.Post(() => m.PlayerPropertiesChanged?.Invoke(m.local, changes));
                    continue;
                }
                m.Post(() =>
                {
                    var copy = m.players.FirstOrDefault(p => p.ActorNumber == actor);
                    if (copy == null)
                        return;
                    copy.Properties.Merge(changes);
                    m.PlayerPropertiesChanged?.Invoke(copy, changes);
                });
            }
        }

        public void SetRoomProperties(PropertyTable properties, bool forwardToWebHook = false)
        {
            if (room == null)
                return;
            room.Properties.Merge(properties);
            hub.RoomUpdates.Add((new PropertyTable(properties), forwardToWebHook));
            // Rating needs the forward flag and both scores in the same call.
            // ScriptedOpponent.ScoreTo sends one score unforwarded and so moves no rating. Rate
            // runs before the loop below, so RatingStored is queued ahead of
            // RoomPropertiesChanged.
            if (forwardToWebHook && properties.TryGet<int>(Halvorin.Net.DuelKeys.Team1Score, out int score1)
                && properties.TryGet<int>(Halvorin.Net.DuelKeys.Team2Score, out int score2))
                hub.Rate(room, score1, score2);
            var changes = new PropertyTable(properties);
            foreach (var m in room.Members)
            {
                m.Post(() =>
                {
                    m.RoomProperties.Merge(changes);
                    m.RoomPropertiesChanged?.Invoke(changes);
                });
            }
        }

        public IRoomView? InstantiateRoomObject(string templateName, Vector2 position)
        {
            if (room == null)
                return null;
            int id = hub.nextView++;
            room.Objects.Add((id, templateName, position));
            // The creator is among those told, so it also gets RoomObjectCreated on its next
            // dispatch, with the same View that is returned here.
            foreach (var m in room.Members)
                m.Post(() => m.RoomObjectCreated?.Invoke(new RoomObjectInfo(templateName, position, m.ViewFor(id, templateName))));
            return ViewFor(id, templateName);
        }

        private View ViewFor(int id, string template)
        {
            if (!views.TryGetValue(id, out var view))
                views[id] = view = new View(this, id, template);
            return view;
        }

        internal void Call(View view, string method, object[] arguments)
        {
            if (room is not { } current)
            {
                CallsOutsideRoom++;
                return;
            }
            // One stamp serves all receivers, however late they dispatch, which lets both sides
            // count down from the same moment.
            double stamp = hub.Time;
            int actor = local.ActorNumber;
            Log.Add("call " + method);
            // Listed before the local handlers run, so a handler that leaves the room does not
            // change who receives the call.
            var others = current.Members.Where(m => m != this).ToList();
            // The caller hears its own call immediately, inside CallToAll, while the others wait
            // for their dispatch.
            view.Raise(new RoomCall(method, arguments, local, stamp));
            foreach (var m in others)
            {
                m.Post(() =>
                {
                    // A client that has no view of this id drops the call. The sender is looked up
                    // on dispatch and is null if it has left this client's list by then.
                    if (m.views.TryGetValue(view.ViewId, out var target))
                        target.Raise(new RoomCall(method, arguments, m.players.FirstOrDefault(p => p.ActorNumber == actor), stamp));
                });
            }
        }

        private void Post(Action action) => queue.Enqueue(action);

        public void DispatchIncomingMessages()
        {
            // Both conditions are checked again before each message, so a handler can pause the
            // queue midway, and messages that handlers post here are delivered in the same call.
            while (IsMessageQueueRunning && queue.Count > 0)
                queue.Dequeue()();
        }

        public event Action<IReadOnlyDictionary<string, object>>? CustomAuthenticationResponse;
        public event Action<string>? CustomAuthenticationFailed;
        public event Action? ConnectedToMaster;
        public event Action? JoinedLobby;
        public event Action? CreatedRoom;
        public event Action? JoinedRoom;
        public event Action<short, string>? JoinRoomFailed;
        public event Action<RoomPlayer>? PlayerEnteredRoom;
        public event Action<RoomPlayer>? PlayerLeftRoom;
        public event Action<RoomPlayer, PropertyTable>? PlayerPropertiesChanged;
        public event Action<PropertyTable>? RoomPropertiesChanged;
        public event Action<RoomPlayer>? MasterClientSwitched;
        public event Action<RoomObjectInfo>? RoomObjectCreated;
        public event Action<string>? Disconnected;
        public event Action<StoredRating>? RatingStored;

        /// <summary>
        /// Goes through the queue like other server news, so the member learns its rating only on
        /// dispatch.
        /// </summary>
        internal void TellRating(StoredRating stored) => Post(() => RatingStored?.Invoke(stored));

        /// <summary>
        /// Null means no side has been set, which Rate treats as belonging to neither team.
        /// </summary>
        internal bool? Team => local.Properties.TryGet<bool>(Halvorin.Net.DuelKeys.IsTeam1, out bool team) ? team : null;

        internal bool IsPractice => local.Properties.TryGet<bool>(Halvorin.Net.DuelKeys.Practice, out bool practice) && practice;

        /// <summary>
        /// Raises the event at once, past the queue, and leaves the connection flags alone, unlike
        /// a sign-in refused through RefuseNextSignIn.
        /// </summary>
        public void RaiseAuthenticationFailed(string reason) => CustomAuthenticationFailed?.Invoke(reason);
    }

    /// <summary>
    /// One client's end of a room object. Views with the same id in different clients are separate
    /// objects, and a call travels between them through the owner's room.
    /// </summary>
    public sealed class View(Client owner, int id, string template) : IRoomView
    {
        public int ViewId { get; } = id;
        public string TemplateName { get; } = template;
        public event Action<RoomCall>? CallReceived;

        public void CallToAll(string method, params object[] arguments) => owner.Call(this, method, arguments);

        internal void Raise(RoomCall call) => CallReceived?.Invoke(call);
    }
}
