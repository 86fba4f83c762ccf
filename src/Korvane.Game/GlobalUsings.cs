// The store's kinds (item packs, shields, boosters) are rules shared with the server.
global using Korvane.Rules.Store;
