global using Jellmire.Common;
