// Every game runs in its own world, so test classes run side by side; the few that change the process's console
// or environment sit in the ProcessWide collection, which runs alone.
